using Rapsheet.Engine.Rendering;

namespace Rapsheet.Flow;

/// <summary>
/// Runs one level from the moment its content is built to the next scene load: places the camera,
/// finds the hero, plays the intro, starts the level (at once, after the drive's delay, or when the
/// shop closes), follows the hero, hears what decides the level and runs the end step. It is also
/// the one receiver of the player's requests during the level, and owns the level's boosts.
/// </summary>
public class Level : Component, IAdGateListener
{
    public enum RewardType { Buff = 0, Respawn = 1, SkipLevel = 2 }

    public static Level? Instance;

    public Cutscene? Intro;
    public Cutscene? Outro;
    public Cutscene? OutroDead;
    public float CameraSpeedMove = 32f;

    private Transform? cameraWrapper;
    private Camera? mainCamera;
    private IHero? hero;
    private bool introFinished;
    private bool isEnded;
    private int endResult;
    private bool outroFinished;
    private int[] buffs = new int[5];
    private int currentBuffRewardIndex;
    private RewardType currentRewardType;
    private float gameTimer;
    private bool isHeroActivated;
    private int? decision;
    private LevelsManager? levelsManager;
    private UI? ui;
    // A blank record (no type) until the level manager gives the real one: it places and starts nothing.
    private LevelSettings levelSettings = new();
    // What the record's type decides; the blank record's is the empty rule.
    private LevelTypeRules Rules => LevelTypeRules.For(levelSettings);
    private City? city;
    // The start and the end step, each after its delay; made once, so that neither makes garbage.
    private DelayedCall? startCall;
    private DelayedCall? endCall;
    private int pendingResult;

    public override void Awake()
    {
        Instance = this;
        startCall = new DelayedCall(ActivateHero);
        endCall = new DelayedCall(EndStep);
        levelsManager = LevelsManager.Instance ?? FindFirst<LevelsManager>();
        ui = FindFirst<UI>();
        city = FindFirst<City>();
        cameraWrapper = FindFirst<CameraWrapper>()?.Transform;
        mainCamera = Camera.Main(World);
        buffs = new int[5];
        if (!HasItsManagers()) return;
        levelSettings = levelsManager!.GetCurrentLevelSettings();
        CameraInit();
    }

    /// <summary>
    /// A level needs the level manager (its record), the HUD hub (its panels) and the ad gate (its
    /// rewards and the way on after a win). Without one of them it would run but could never end
    /// properly: it says what is missing and stays still.
    /// </summary>
    private bool HasItsManagers()
    {
        string? missing = null;
        if (levelsManager == null) missing = "no level manager (LevelsManager)";
        if (ui == null) missing = (missing == null ? "" : missing + " and ") + "no HUD hub (UI)";
        if (AdGate.Instance == null) missing = (missing == null ? "" : missing + " and ") + "no ad gate (AdGate)";
        if (missing == null) return true;
        var problem = $"{Entity.Name}/Level: the scene has {missing}. Start the game from its start-up scene, whose game scene holds them.";
        Log.Error($"The level cannot be played: {problem}");
        ErrorScreen.Show(World, "This level cannot be played", problem);
        Enabled = false;
        return false;
    }

    /// <summary>Places the camera for the level type: straight down on the arena, beside the cover shooter, behind the car.</summary>
    private void CameraInit()
    {
        if (mainCamera == null || Rules.Camera is not { } pose) return;
        var cam = mainCamera.Transform;
        cam.LocalPosition = pose.Position;
        cam.LocalEulerAngles = pose.Rotation;
        if (cameraWrapper != null)
        {
            if (pose.WrapperPosition is { } wp) cameraWrapper.LocalPosition = wp;
            if (pose.WrapperRotation is { } wr) cameraWrapper.LocalEulerAngles = wr;
        }
        if (pose.FieldOfView is { } fov) mainCamera.FieldOfView = fov;
        if (Color.TryParseHtml(pose.Background, out var c)) mainCamera.BackgroundColor = c;
    }

    public override void Start()
    {
        // Each mode's content holds exactly one hero.
        hero = FindFirst<IHero>();
        if (hero != null && Rules.CameraRidesWithHero && cameraWrapper != null)
            cameraWrapper.SetParent(hero.GetEntity().Transform, keepWorld: true);
    }

    public override void Update()
    {
        if (isHeroActivated) gameTimer += Time.DeltaTime;

        if (!introFinished)
        {
            if (Intro == null)
            {
                introFinished = true;
                LevelStart();
                return;
            }
            if (!Intro.IsPlaying())
            {
                Intro.Play();
                return;
            }
            if (Intro.IsFinished())
            {
                introFinished = true;
                LevelStart();
            }
        }

        if (isEnded && !outroFinished)
        {
            var outro = endResult == 1 ? Outro : OutroDead;
            if (outro == null) outroFinished = true;
            else if (!outro.IsPlaying()) outro.Play();
            else if (outro.IsFinished())
            {
                outroFinished = true;
                if (outro == Outro) OnLevelEnd(endResult);
            }
        }
    }

    public override void LateUpdate()
    {
        if (!introFinished || Rules.CameraRidesWithHero || hero == null || cameraWrapper == null) return;
        var target = hero.GetPosition();
        var from = cameraWrapper.Position;
        if (from == target) return;
        cameraWrapper.Position = Vector3.Lerp(from, target, MathF.Min(1f, CameraSpeedMove * Time.DeltaTime));
    }

    public void LevelStart()
    {
        // With the shop open, its closing starts the level.
        if (!LevelTypeRules.OpensWithShop(levelSettings)) levelStartWithDelay(Rules.StartDelay);
    }

    private void levelStartWithDelay(float delay) => StartRoutine(startCall!, delay);

    private void ActivateHero()
    {
        hero?.Activate();
        isHeroActivated = true;
        AnalyticsManager.Instance?.LogEventLevelStart();
    }

    public void OnHeroHere(LevelPoint levelPoint)
    {
        if (!levelPoint.IsPenult) return;
        ui?.SetVisible4AllGameUI(false);
        isEnded = true;
        endResult = 1;
        Outro?.Play();
    }

    public void OnHeroDead()
    {
        AnalyticsManager.Instance?.LogEventHeroDead();
        isEnded = true;
        OnLevelEnd(0);
    }

    /// <summary>
    /// Starts the end step. A level is decided once: whatever reports an end later (an arena hero shot
    /// down during its victory delay, say) changes nothing, so a win is never also counted as a loss.
    /// </summary>
    public void OnLevelEnd(int result)
    {
        if (decision != null) return;
        decision = result;
        levelEndWithDelay(Rules.EndDelay, result);
    }

    private void levelEndWithDelay(float delay, int result)
    {
        pendingResult = result;
        StartRoutine(endCall!, delay);
    }

    private void EndStep()
    {
        endResult = pendingResult;
        AnalyticsManager.Instance?.LogEventLevelEnd();
        GameStatistics.Instance?.AddStat(endResult == 1 ? GameStatistics.STAT_WINS : GameStatistics.STAT_LOSES);
        if (endResult == 1)
        {
            if (levelSettings.IsLastInChain == 1) levelsManager?.GoToNextChain();
            else levelsManager?.GoToNextLevelInChain();
        }
        ui?.OnLevelEnd(endResult);
        if (endResult == 1)
        {
            if (levelSettings.WithoutAds == 0) AdGate.Instance?.ShowInterstitial();
            // Without the advertisement step nothing else would load the chain's next level.
            else if (levelSettings.IsLastInChain == 0) Next();
        }
    }

    public void Next() => Game.Instance?.NextLevel();

    public void Exit() => Game.Instance?.ExitToMenu();

    public void OnWeaponChange(int index)
    {
        var available = Game.Instance?.GetAvailableWeapons();
        if (available == null || index < 0 || index >= available.Length || available[index] == 0 || hero == null) return;
        hero.SetWeapon(index);
    }

    public void OnPointerDown() => hero?.OnPointerDown();
    public void OnPointerUp() => hero?.OnPointerUp();
    public void OnPointerMove() => hero?.OnPointerMove();

    public void OnGameOverPanelSkip()
    {
        currentRewardType = RewardType.SkipLevel;
        AdGate.Instance?.ShowRewarded();
    }

    public void OnGameOverPanelRepeat() => Next();

    public void OnGameOverPanelLose() => Exit();

    public void OnBuy(int index)
    {
        currentBuffRewardIndex = index;
        currentRewardType = RewardType.Buff;
        AdGate.Instance?.ShowRewarded();
    }

    public int[] GetBuffs() => buffs;

    public void OnBuffEnded(int index)
    {
        if (index < 0 || index >= buffs.Length) return;
        buffs[index] = 0;
        ui?.BuffsUpdate(buffs);
    }

    public void UseBuff(int index)
    {
        if (index < 0 || index >= buffs.Length || buffs[index] == 0) return;
        ui?.UseBuff(index);
    }

    public void HandleInterstitialOnAdClosed()
    {
        if (levelSettings.IsLastInChain == 0) Next();
    }

    public void HandleUserEarnedReward()
    {
        switch (currentRewardType)
        {
            case RewardType.SkipLevel:
                ui?.gameOverPanel?.Hide();
                AnalyticsManager.Instance?.LogEventSkipLevel();
                levelsManager?.GoToNextChain();
                Next();
                break;
            case RewardType.Respawn:
                ui?.gameOverPanel?.Hide();
                AnalyticsManager.Instance?.LogEventHeroRespawn();
                hero?.Reanimate();
                if (levelSettings.Type == LevelSettings.LEVEL_TYPE.Racing) city?.Reanimate();
                break;
            case RewardType.Buff:
                var i = currentBuffRewardIndex;
                if (i < 0 || i >= buffs.Length) return;
                AnalyticsManager.Instance?.LogEventHeroBuyBuff(i);
                buffs[i] = 1;
                ui?.BuffsUpdate(buffs);
                if (ShopPanel.BUFF_TYPES[i] == 2) Game.Instance?.AddWeapon(ShopPanel.WEAPON_TYPES_BY_BUFF_INDEX[i]);
                break;
        }
    }

    public void OnHeroKill(Character character) { }

    public IHero? GetHero() => hero;
    public float GetGameDuration() => gameTimer;
    public LevelSettings GetSettings() => levelSettings;

    public void OnShopClose()
    {
        UI.Instance?.OnShopClose();
        levelStartWithDelay(Rules.StartDelay);
    }

    /// <summary>The level has started: the hero acts and the game clock runs.</summary>
    public bool IsHeroActivated => isHeroActivated;
    public bool IsEnded => isEnded;
    /// <summary>How the level was decided (1 won, 0 lost) from the moment it was, before the end step's delay; null while it is open.</summary>
    public int? Decision => decision;
    public int EndResult => endResult;

    /// <summary>
    /// The level is won, from the moment that is known: the exit reached, the cover shooter's last
    /// stretch begun, or the drive decided in the car's favour (before the street's own wind-down).
    /// </summary>
    public bool IsWon => decision == 1 || (isEnded && endResult == 1) || city is { IsFinished: true, FinishedResult: 1 };

    /// <summary>The level is the table's last: winning it ends the campaign (and plays it again).</summary>
    public bool IsCampaignEnd => levelsManager?.Table is { items.Length: > 0 } table && ReferenceEquals(table.items[^1], levelSettings);

    public override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
