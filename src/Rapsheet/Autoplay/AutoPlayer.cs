using System.Globalization;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Autoplay;

/// <summary>
/// The built-in player. It plays through the same input model as a person — pointer clicks on the
/// buttons it can see, and the gamepad's left stick to steer — and reads the screen as a person would:
/// where the hero, the police and the exit are. In an arena level it walks a path around the walls to
/// the exit lock and stands still to let the hero shoot whenever a cop is in its line of fire. It takes
/// the shop's cards, presses "next" after a won chain and "try again" after a loss, and so plays on
/// through the table, printing one line for each decided level with the health the hero has left.
/// In the <see cref="AutoplayStyle.Runner"/> style it only walks: it never stops for a fight. The
/// table's last level is never left (winning or skipping it plays it again): back on it after
/// finishing it, the player says that the campaign is played through and stops.
/// </summary>
public sealed partial class AutoPlayer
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
    // What the level holds, looked up once per level: all of it is there from the level's start.
    private bool looked;
    // The level number just won or skipped (0 after a loss), to tell when the table's end comes round again.
    private int finishedLevel;

    public AutoPlayer(Action<string> report, AutoplayStyle style = AutoplayStyle.Fighter)
    {
        this.report = report;
        Style = style;
    }

    /// <summary>How this player plays; every mode's part of the player reads it.</summary>
    public AutoplayStyle Style { get; }

    /// <summary>The runner never stops to shoot, never holds fire and never steers the car.</summary>
    public bool IsRunner => Style == AutoplayStyle.Runner;

    /// <summary>Lines reported so far ("level 4 alias 7 Archero won 38.2s hp 61/150").</summary>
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
            looked = false;
            ForgetArena();
            ForgetCover(world);
            ForgetDrive();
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
            // The health at the moment the level is decided: at the exit, before the end step's delay.
            if (level.GetHero() is Character fighter)
            {
                // A cover-shooter hero that won has got into the getaway car, where it counts no health.
                var left = fighter is ShooterHero && result == 1 ? lastCoverHealth : fighter.GetHP();
                line += string.Create(CultureInfo.InvariantCulture, $" hp {Math.Max(0, left)}/{fighter.HP_MAX}");
            }
            else if (level.GetHero() is RacingHero racer)
                line += string.Create(CultureInfo.InvariantCulture, $" hp {Math.Max(0, racer.GetHP())}/{racer.HP_MAX}");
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
        if (ReadThenClick(world, ui.gameOverPanel, "BtnRepeat")
            || ReadThenClick(world, ClosingScreen.Instance, "BtnPlayAgain")
            || ReadThenClick(world, ui.missionCompletedPanel, "BtnNext")) return;
        panelFrames = 0;

        if (level.Decision != null)
        {
            HoldFire(world, false);
            return;
        }
        if (!looked)
        {
            looked = true;
            LookAtArena(world);
            LookAtCover(world);
            LookAtDrive(world);
        }
        if (coverHero != null)
        {
            if (level.IsHeroActivated && !coverHero.IsDead()) PlayCover(world, coverHero);
            else HoldFire(world, false);
            return;
        }
        if (car != null && city != null)
        {
            SteerDrive(world, car, city);
            return;
        }
        if (hero == null)
        {
            // Every mode has its hero: a level without one (damaged content) is said once, and left alone.
            if (level.GetGameDuration() < 1f || unplayableReported) return;
            unplayableReported = true;
            var s = level.GetSettings();
            Say(string.Create(CultureInfo.InvariantCulture, $"level {s.Level} alias {s.Alias} {s.Type} waiting: it has no hero to play"));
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

    /// <summary>While <paramref name="panel"/> shows, reads it for a while and then presses its <paramref name="button"/>; true while it shows.</summary>
    private bool ReadThenClick(World world, Panel? panel, string button)
    {
        if (panel is not { IsShown: true }) return false;
        if (++panelFrames > PanelReadFrames) ClickEntity(world, button);
        return true;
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

    /// <summary>Taps the button of weapon <paramref name="index"/> when it is bound, loaded and not in hand; true when tapped.</summary>
    private bool TakeWeapon(World world, Character hero, int index)
    {
        if (hero.GetCurrentWeaponIndex() == index) return false;
        if (hero.Weapons.Length <= index || !hero.Weapons[index].IsAvailable()) return false;
        var ui = UI.Instance;
        if (ui == null) return false;
        foreach (var button in ui.GetUIWeapons())
        {
            if (button.WeaponIndex != index) continue;
            if (button.GetComponent<Button>() is not { Interactable: true }) return false;
            Click(world, button.Entity);
            return true;
        }
        return false;
    }
}
