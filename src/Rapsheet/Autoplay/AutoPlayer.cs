using System.Globalization;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Autoplay;

/// <summary>
/// The built-in player. It plays through the same input model as a person — pointer clicks on the
/// buttons it can see, and the gamepad's left stick to steer — and reads the screen as a person would:
/// where the hero, the police and the exit are. In an arena level it walks a path around the walls to
/// the exit lock and stands still to let the hero shoot whenever a cop is in its line of fire. It takes
/// the shop's cards, presses "next" after a won chain and "try again" after a loss, and so plays on
/// through the table, printing one line for each decided level. The table's last level is never left
/// (winning or skipping it plays it again): back on it after finishing it, the player says that the
/// campaign is played through and stops.
/// </summary>
public sealed class AutoPlayer
{
    private const int ClickGap = 12;              // frames between two clicks, as a quick person would
    private const float ReplanSeconds = 1.0f;
    private const float WaypointReach = 0.45f;
    private const int PanelReadFrames = 90;
    private int panelFrames;

    private readonly Action<string> report;
    private int cooldown;
    private Vector2? releaseAt;
    private Level? level;
    private bool reported;
    private bool unplayableReported;
    private ArenaPathfinder? paths;
    private readonly List<Vector3> route = new();
    private float replanTimer;
    private Vector3 lastPosition;
    private float stuckTimer;
    private float unstickTimer;
    private Vector2 unstickDirection;
    private float standoffTimer;
    private int standoffHealth;
    private float ignoreTimer;
    private const float StandoffSeconds = 3f;

    // What the level holds, looked up once per level: all of it is there from the level's start.
    private bool looked;
    private ArcheroHero? hero;
    private Locker? locker;
    private readonly List<ArcheroEnemy> police = new();
    // The level number just won or skipped (0 after a loss), to tell when the table's end comes round again.
    private int finishedLevel;

    private int HealthOfPolice()
    {
        var sum = 0;
        foreach (var e in police) sum += Math.Max(0, e.GetHP());
        return sum;
    }

    public AutoPlayer(Action<string> report) => this.report = report;

    /// <summary>Lines reported so far ("level 4 alias 7 Archero won 38.2s").</summary>
    public List<string> Reports { get; } = new();

    public int Won { get; private set; }
    public int Lost { get; private set; }

    /// <summary>The last level of the table has been finished: the player no longer acts.</summary>
    public bool Finished { get; private set; }

    /// <summary>Writes this frame's input; the host calls it before every frame.</summary>
    public void BeforeFrame(World world)
    {
        var next = world.Input.Next;
        next.LeftStick = Vector2.Zero;
        if (releaseAt is { } r)
        {
            next.MoveTo(r);
            next.Release();
            releaseAt = null;
        }
        if (cooldown > 0) cooldown--;
        if (Finished) return;

        switch (world.ActiveScene.Name)
        {
            case GameScenes.MainMenu:
                ClickEntity(world, "PlayButton");
                break;
            case GameScenes.Game:
                PlayLevel(world);
                break;
        }
    }

    private void PlayLevel(World world)
    {
        var current = Level.Instance;
        if (current == null || !current.Entity.IsAlive) return;
        if (current != level)
        {
            level = current;
            reported = false;
            unplayableReported = false;
            paths = null;
            route.Clear();
            looked = false;
            hero = null;
            locker = null;
            police.Clear();
            if (IsCampaignOver(current)) return;
        }

        var ui = UI.Instance;
        if (ui == null) return;

        if (level.Decision is { } result && !reported)
        {
            reported = true;
            var s = level.GetSettings();
            var line = string.Create(CultureInfo.InvariantCulture,
                $"level {s.Level} alias {s.Alias} {s.Type} {(result == 1 ? "won" : "lost")} {level.GetGameDuration():F1}s");
            if (result == 1) Won++; else Lost++;
            finishedLevel = result == 1 ? s.Level : 0;
            Say(line);
        }

        // The screens that wait for a tap come first.
        if (ui.shopPanel is { IsShown: true } shop)
        {
            var card = shop.Cards.FirstOrDefault(c => c.ActiveInHierarchy);
            if (card != null) Click(world, card);
            return;
        }
        // An end panel is read for a moment, as a person would, before its button is pressed.
        if (ui.gameOverPanel is { IsShown: true })
        {
            if (++panelFrames > PanelReadFrames) ClickEntity(world, "BtnRepeat");
            return;
        }
        if (ui.missionCompletedPanel is { IsShown: true })
        {
            if (++panelFrames > PanelReadFrames) ClickEntity(world, "BtnNext");
            return;
        }
        panelFrames = 0;

        if (level.Decision != null) return;
        if (!looked)
        {
            looked = true;
            hero = world.FindFirst<ArcheroHero>();
            locker = world.FindFirst<Locker>();
            police.AddRange(world.FindAll<ArcheroEnemy>());
        }
        if (hero == null)
        {
            // A level whose mode is still to come offers to skip the job: take it, and play on.
            if (level.GetGameDuration() < 1f) return;
            var skip = world.FindEntity("BtnSkipJob");
            if (!unplayableReported)
            {
                unplayableReported = true;
                var s = level.GetSettings();
                var line = string.Create(CultureInfo.InvariantCulture,
                    $"level {s.Level} alias {s.Alias} {s.Type} {(skip != null ? "skipped: its mode is still to come" : "waiting: the autoplay player plays arena levels only")}");
                Say(line);
            }
            if (skip != null)
            {
                finishedLevel = level.GetSettings().Level;
                Click(world, skip);
            }
            return;
        }
        if (!level.IsHeroActivated || hero.IsDead()) return;
        SteerArena(world, hero);
    }

    /// <summary>A new level has opened: is it the table's last one again, just after it was finished?</summary>
    private bool IsCampaignOver(Level current)
    {
        var done = finishedLevel;
        finishedLevel = 0;
        var last = LevelsManager.Instance?.GetLength() ?? 0;
        if (last == 0 || done != last || current.GetSettings().Level != last) return false;
        Finished = true;
        Say("the campaign is played through");
        return true;
    }

    private void Say(string line)
    {
        Reports.Add(line);
        report(line);
    }

    private void SteerArena(World world, ArcheroHero hero)
    {
        if (locker == null) return;

        var dt = world.Time.DeltaTime;

        // Stand still while a cop is in the line of fire: the hero shoots on its own. A stand-off in
        // which nobody is hurt (a shot that a corner swallows) is given up after a while: walk on.
        var shooting = false;
        var ignoring = ignoreTimer > 0;
        if (ignoring) ignoreTimer -= dt;
        else
            foreach (var enemy in police)
                if (!enemy.IsDead() && hero.CheckEnemy(enemy)) { shooting = true; break; }
        if (shooting)
        {
            var health = HealthOfPolice();
            if (health != standoffHealth) { standoffHealth = health; standoffTimer = 0; }
            TakeTheRifle(world, hero);
            standoffTimer += dt;
            if (standoffTimer < StandoffSeconds) return;
            standoffTimer = 0;
            ignoreTimer = 1.5f;
            replanTimer = 0;
        }
        var pos = hero.Transform.Position;
        if (paths == null)
        {
            paths = new ArenaPathfinder(world);
            paths.Build();
            replanTimer = 0;
            lastPosition = pos;
        }
        // Without a way to the exit the next try waits for the next plan, like any other.
        replanTimer -= dt;
        if (replanTimer <= 0)
        {
            paths.FindPath(pos, locker.Transform.Position, route);
            replanTimer = ReplanSeconds;
        }
        while (route.Count > 1 && Vector3.Distance(MathX.Flat(pos), MathX.Flat(route[0])) < WaypointReach) route.RemoveAt(0);
        if (route.Count == 0) return;

        Vector2 steer;
        if (unstickTimer > 0)
        {
            unstickTimer -= dt;
            steer = unstickDirection;
        }
        else
        {
            var d = MathX.Flat(route[0] - pos);
            if (d.LengthSquared() < 1e-6f) return;
            d = Vector3.Normalize(d);
            steer = new Vector2(d.X, d.Z);
        }

        // A walk that gets nowhere for a second is stuck on a corner: sidestep, then plan again.
        if (Vector3.Distance(pos, lastPosition) < 0.02f) stuckTimer += dt; else stuckTimer = 0;
        lastPosition = pos;
        if (stuckTimer > 1f)
        {
            stuckTimer = 0;
            unstickTimer = 0.35f;
            unstickDirection = new Vector2(-steer.Y, steer.X) * (world.Random.Range(0, 2) == 0 ? 1 : -1);
            replanTimer = 0;
        }
        world.Input.Next.LeftStick = steer;
    }

    /// <summary>In a fight the rifle's rate of fire wins it: tap its button while it is loaded.</summary>
    private void TakeTheRifle(World world, ArcheroHero hero)
    {
        if (hero.GetCurrentWeaponIndex() == Game.WEAPON_INDEX_RIFLE) return;
        if (hero.Weapons.Length <= Game.WEAPON_INDEX_RIFLE || !hero.Weapons[Game.WEAPON_INDEX_RIFLE].IsAvailable()) return;
        var ui = UI.Instance;
        if (ui == null) return;
        foreach (var button in ui.GetUIWeapons())
        {
            if (button.WeaponIndex != Game.WEAPON_INDEX_RIFLE) continue;
            if (button.GetComponent<Button>() is { Interactable: true }) Click(world, button.Entity);
            return;
        }
    }

    private void ClickEntity(World world, string name)
    {
        var e = world.FindEntity(name);
        if (e != null) Click(world, e);
    }

    /// <summary>Presses the middle of a widget for one frame, like a click of the mouse.</summary>
    private void Click(World world, Entity target)
    {
        if (cooldown > 0 || releaseAt != null) return;
        var widget = target.GetComponent<Widget>();
        if (widget == null) return;
        var window = world.Input.Next.WindowSize;
        var rect = widget.GetRect(Canvas.SizeFor(window));
        var at = Canvas.CanvasToPixels(rect.Center, window);
        world.Input.Next.Press(at);
        releaseAt = at;
        cooldown = ClickGap;
    }
}
