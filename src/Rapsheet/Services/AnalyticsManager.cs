using Rapsheet.Engine.Devices;

namespace Rapsheet.Services;

/// <summary>
/// Reports the course of each level to the analytics service: start and end, the hero's death,
/// boosts, respawns and skips, each with the level number. The level controller calls it with the
/// hero's facts at the moment of the event; sending never waits for the start-up check.
/// </summary>
public class AnalyticsManager : Component
{
    public static readonly string EVENT_HERO_DEAD = "hero_dead";
    public static readonly string EVENT_HERO_BUY_BUFF = "hero_buy_buff";
    public static readonly string EVENT_HERO_RESPAWN = "hero_respawn";
    public static readonly string EVENT_LEVEL_SKIP = "level_skip";
    public static readonly string PARAM_HERO_HP = "hero_hp";
    public static readonly string PARAM_HERO_WEAPON_INDEX = "hero_weapon_index";
    public static readonly string PARAM_GAME_DURATION = "game_duration";
    public static readonly string PARAM_BUFF_INDEX = "buff_index";

    public static AnalyticsManager? Instance;

    private volatile AnalyticsApp? app;

    /// <summary>The service's application object, once its start-up check has succeeded (set off the main thread).</summary>
    public AnalyticsApp? App => app;

    /// <summary>The start-up check and its handling; done once the status has been acted on.</summary>
    public Task? DependencyCheck { get; private set; }

    private IAnalytics Service => World.Devices.Analytics;

    public override void Awake()
    {
        Instance = this;
        var service = Service;
        DependencyCheck = service.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            var status = t.IsCompletedSuccessfully ? t.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) app = service.DefaultInstance;
            else Log.Error($"Could not resolve all analytics dependencies: {status}");
        }, TaskScheduler.Default);
        KeepAcrossLoads();
    }

    // The operations without arguments read the level now playing, as the level controller calls them.
    private static Rapsheet.Flow.Level? PlayingLevel => Rapsheet.Flow.Level.Instance;
    private static int HeroHp => PlayingLevel?.GetHero()?.GetHP() ?? 0;
    private static int HeroWeapon => PlayingLevel?.GetHero()?.GetCurrentWeaponIndex() ?? 0;
    private static float Duration => PlayingLevel?.GetGameDuration() ?? 0f;

    public void LogEventLevelStart() => LogEventLevelStart(HeroHp, HeroWeapon);
    public void LogEventLevelEnd() => LogEventLevelEnd(HeroHp, HeroWeapon, Duration);
    public void LogEventHeroDead() => LogEventHeroDead(HeroWeapon, Duration);
    public void LogEventHeroRespawn() => LogEventHeroRespawn(Duration);
    public void LogEventSkipLevel() => LogEventSkipLevel(Duration);

    /// <summary>When the start routine has activated the hero.</summary>
    public void LogEventLevelStart(int heroHp, int heroWeaponIndex) =>
        Send(AnalyticsEvents.LevelStart, three,
            LevelParameter(),
            new AnalyticsParameter(PARAM_HERO_HP, (long)heroHp),
            new AnalyticsParameter(PARAM_HERO_WEAPON_INDEX, (long)heroWeaponIndex));

    /// <summary>In the level's end step, after its delay; <paramref name="gameTimer"/> is the seconds since the hero was activated.</summary>
    public void LogEventLevelEnd(int heroHp, int heroWeaponIndex, float gameTimer) =>
        Send(AnalyticsEvents.LevelEnd, four,
            LevelParameter(),
            new AnalyticsParameter(PARAM_HERO_HP, (long)heroHp),
            new AnalyticsParameter(PARAM_HERO_WEAPON_INDEX, (long)heroWeaponIndex),
            new AnalyticsParameter(PARAM_GAME_DURATION, (double)gameTimer));

    /// <summary>When the hero dies, before the end step.</summary>
    public void LogEventHeroDead(int heroWeaponIndex, float gameTimer) =>
        Send(EVENT_HERO_DEAD, three,
            LevelParameter(),
            new AnalyticsParameter(PARAM_HERO_WEAPON_INDEX, (long)heroWeaponIndex),
            new AnalyticsParameter(PARAM_GAME_DURATION, (double)gameTimer));

    /// <summary>When a boost from the shop is granted.</summary>
    public void LogEventHeroBuyBuff(int buffIndex) =>
        Send(EVENT_HERO_BUY_BUFF, two,
            LevelParameter(),
            new AnalyticsParameter(PARAM_BUFF_INDEX, (long)buffIndex));

    /// <summary>When a respawn reward is granted.</summary>
    public void LogEventHeroRespawn(float gameTimer) =>
        Send(EVENT_HERO_RESPAWN, two,
            LevelParameter(),
            new AnalyticsParameter(PARAM_GAME_DURATION, (double)gameTimer));

    /// <summary>When a level skip is granted.</summary>
    public void LogEventSkipLevel(float gameTimer) =>
        Send(EVENT_LEVEL_SKIP, two,
            LevelParameter(),
            new AnalyticsParameter(PARAM_GAME_DURATION, (double)gameTimer));

    // The parameters go out in arrays kept for each count: the service reads them during the call.
    private readonly AnalyticsParameter[] two = new AnalyticsParameter[2];
    private readonly AnalyticsParameter[] three = new AnalyticsParameter[3];
    private readonly AnalyticsParameter[] four = new AnalyticsParameter[4];

    private void Send(string name, AnalyticsParameter[] into, AnalyticsParameter a, AnalyticsParameter b)
    {
        into[0] = a;
        into[1] = b;
        Service.LogEvent(name, into);
    }

    private void Send(string name, AnalyticsParameter[] into, AnalyticsParameter a, AnalyticsParameter b, AnalyticsParameter c)
    {
        into[2] = c;
        Send(name, into, a, b);
    }

    private void Send(string name, AnalyticsParameter[] into, AnalyticsParameter a, AnalyticsParameter b, AnalyticsParameter c, AnalyticsParameter d)
    {
        into[3] = d;
        Send(name, into, a, b, c);
    }

    private static AnalyticsParameter LevelParameter()
    {
        var level = LevelsManager.Instance?.GetCurrentLevelSettings().Level ?? 0;
        return new AnalyticsParameter(AnalyticsEvents.ParameterLevel, (long)level);
    }

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
