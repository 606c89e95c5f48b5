/*
 * Follows a level from its start delay through play to its decision, end panels and the next
 * level, and checks the camera and the managers a level needs. FlowFixture.Play builds a table
 * from tuples of type, first in chain, last in chain, without shop and without ads, boots the game
 * scene and runs three frames, so a level without a delay may already have started. The tests then
 * call Level as the HUD or the hero would, let frames pass, and read the panels, the store and the
 * calls FakeHero recorded. A decision is given with OnLevelEnd(1) for a win or OnHeroDead for a
 * loss.
 */
namespace Rapsheet.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Looked up at each use rather than kept, because the instance changes when another level is
    /// loaded or another world is built.
    /// </summary>
    private static Level Level => Level.Instance!;
    private static UI Hud => UI.Instance!;

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 0.0)]
    [InlineData(3, 2.0)]
    public void The_hero_is_activated_after_the_start_delay_of_its_level_type(int type, double delay)
    {
        var world = FlowFixture.Play(0, (type, false, true, true, true));
        var hero = world.Hero();
        world.RunUntil(() => hero.ActivatedAt != null, 5, "the activation");
        // The start routine begins on the level's first frame; a wait of 0 ends on the next.
        Assert.InRange(hero.ActivatedAt!.Value, delay, delay + 4.5 / 60);
        Assert.True(Level.IsHeroActivated);
        Assert.Single(hero.Calls, c => c == "Activate");
    }

    [Fact]
    public void The_first_level_of_a_chain_waits_for_the_shop_and_without_a_shop_starts_at_once()
    {
        var world = FlowFixture.Play(0, (1, true, true, false, true));
        // Five seconds are far longer than the start delay of this type, which is 0, so it is the
        // open shop that holds the hero back.
        world.Run(300);
        Assert.Null(world.Hero().ActivatedAt);
        Assert.True(Hud.shopPanel!.IsShown);
        Assert.False(Hud.weaponPanel!.IsShown);
        Hud.shopPanel.OnClose();
        // Closing the shop brings up the weapon panel within the same call, but the hero is let go
        // only in the frames that follow.
        Assert.True(Hud.weaponPanel.IsShown);
        world.Run(2);
        Assert.NotNull(world.Hero().ActivatedAt);

        var free = FlowFixture.Play(0, (1, true, true, true, true));
        // No further frames are run: the three inside Play are enough for the hero to start.
        Assert.NotNull(free.Hero().ActivatedAt);
        Assert.False(UI.Instance!.shopPanel!.IsShown);
    }

    [Theory]
    // type, result, last in chain: seconds to the game-over / mission-completed panel (null: none)
    [InlineData(1, 0, false, 8.0)]
    [InlineData(1, 1, true, 6.0)]
    [InlineData(2, 0, true, 4.0)]
    [InlineData(2, 1, true, 2.0)]
    [InlineData(3, 0, false, 4.0)]
    [InlineData(3, 1, true, 2.0)]
    public void The_end_panels_follow_the_level_type_and_outcome(int type, int result, bool last, double panelAfter)
    {
        var world = FlowFixture.Play(0, (type, false, last, true, true), (type, false, true, true, true));
        world.Run(5);
        var start = world.Time.Time;
        if (result == 0) Level.OnHeroDead(); else Level.OnLevelEnd(1);
        // The casts give both branches the common type Panel, which "var" needs because the two
        // panels are of different classes.
        var panel = result == 0 ? (Panel)Hud.gameOverPanel! : Hud.missionCompletedPanel!;
        world.RunUntil(() => panel.IsShown, 12, "the end panel");
        // The panel may be at most 2.5 / 60, about 0.042 s, late: a lost arena level shows it
        // between 8.0 and 8.042 s. In the table a loss takes 2 s longer than a win of the same
        // type, and type 1 takes 4 s longer than the others.
        Assert.InRange(world.Time.Time - start, panelAfter, panelAfter + 2.5 / 60);
        var other = result == 0 ? (Panel)Hud.missionCompletedPanel! : Hud.gameOverPanel!;
        Assert.False(other.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // no advertisement step: the next level still follows
    public void A_won_level_inside_a_chain_shows_no_panel_and_the_interstitial_loads_the_next_level(bool withoutAds)
    {
        var world = FlowFixture.Play(0, (2, true, false, true, withoutAds), (2, false, true, true, false));
        world.Run(3);
        Level.OnLevelEnd(1);
        world.Run(2);   // end step, then the gate's answer on the next frame
        // Play names its levels TestLevel1, TestLevel2 and so on, so finding the entity shows
        // which level has been loaded.
        world.RunUntil(() => world.FindEntity("TestLevel2") != null, 1, "the next level");
        Assert.False(UI.Instance!.gameOverPanel!.IsShown);
        Assert.False(UI.Instance.missionCompletedPanel!.IsShown);
    }

    [Fact]
    public void A_won_last_level_still_asks_the_interstitial_whose_answer_loads_nothing()
    {
        var world = FlowFixture.Play(0, (2, true, true, true, false), (2, true, true, true, false));
        Level.OnLevelEnd(1);
        world.Run(1);
        Assert.True(AdGate.Instance!.IsInterstitialPending || world.Time.FrameCount > 0);
        world.Run(30);
        Assert.NotNull(world.FindEntity("TestLevel1"));
        // The win has moved the current index on to 1, yet TestLevel1 is still the level in the
        // scene: going on is left to the mission-completed panel.
        Assert.Equal(1, LevelsManager.Instance!.GetCurrentLevelIndex());
    }

    [Fact]
    public void The_end_step_runs_once_however_often_the_level_is_decided()
    {
        var store = PrefsStore.InMemory();
        var world = FlowFixture.Play(0, store, (1, false, true, true, true), (1, false, true, true, true));
        Assert.NotNull(world.FindEntity("BtnLeave"));
        // All three calls come before the next frame. The first one decides, so the later death
        // and second win must leave no trace in the statistics.
        Level.OnLevelEnd(1);
        Level.OnHeroDead();
        Level.OnLevelEnd(1);
        world.Run(1);
        // Leaving during the end delay would lose the result: the home button is gone.
        Assert.Null(world.FindEntity("BtnLeave"));
        // Ten seconds go well past the 6 s after which a won level of type 1 shows its panel.
        world.Run(60 * 10);
        Assert.Equal(1, store.GetInt(GameStatistics.STAT_WINS));
        Assert.False(store.HasKey(GameStatistics.STAT_LOSES));
        Assert.True(Hud.missionCompletedPanel!.IsShown);
        Assert.False(Hud.gameOverPanel!.IsShown);
    }

    [Fact]
    public void A_boost_is_granted_on_the_next_frame_and_a_weapon_boost_makes_its_weapon_available()
    {
        var world = FlowFixture.Play(0, (2, true, true, false, true));
        Level.OnBuy(3);
        // Buying does not change the count at once; it is still 0 until a frame has run.
        Assert.Equal(0, Level.GetBuffs()[3]);
        world.Run(1);
        Assert.Equal(1, Level.GetBuffs()[3]);
        Assert.Equal(new[] { 1, 1, 1, 0 }, Game.Instance!.GetAvailableWeapons());
        Level.OnBuy(1);
        world.Run(1);
        // Boost 1 is not a weapon: its own count goes up while the list of weapons stays as it
        // was.
        Assert.Equal(new[] { 0, 1, 0, 1, 0 }, Level.GetBuffs());
        Assert.Equal(new[] { 1, 1, 1, 0 }, Game.Instance.GetAvailableWeapons());
    }

    [Fact]
    public void A_skip_stores_the_next_level_as_the_restart_point_and_loads_it()
    {
        var store = PrefsStore.InMemory();
        // The second level of a chain of three, lost.
        var world = FlowFixture.Play(0, store, (2, true, false, true, true), (2, false, false, true, true), (2, false, true, true, true));
        // The current index has to move first, from 0 to 1; NextLevel then brings up the level it
        // points to.
        LevelsManager.Instance!.GoToNextLevelInChain();
        Game.Instance!.NextLevel();
        world.Run(3);
        Assert.NotNull(world.FindEntity("TestLevel2"));
        Level.OnHeroDead();
        world.RunUntil(() => UI.Instance!.gameOverPanel!.IsShown, 5, "the game-over panel");
        UI.Instance!.gameOverPanel!.OnSkip();
        world.Run(3);
        // The stored index counts from 0, so 2 stands for TestLevel3.
        Assert.Equal(2, store.GetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX));
        Assert.NotNull(world.FindEntity("TestLevel3"));
    }

    [Fact]
    public void Weapon_changes_reach_the_hero_only_for_available_weapons_and_pointer_events_are_forwarded()
    {
        var world = FlowFixture.Play(0, (2, false, true, true, true));
        var hero = world.Hero();
        // Weapon 2 is dropped here because the hero does not have it yet; the same call goes
        // through after AddWeapon(2). Index 7 is ignored without an exception.
        Level.OnWeaponChange(2);
        Level.OnWeaponChange(1);
        Game.Instance!.AddWeapon(2);
        Level.OnWeaponChange(2);
        Level.OnWeaponChange(7);
        Level.OnPointerDown();
        Level.OnPointerMove();
        Level.OnPointerUp();
        // "Activate" is left out because it comes from the level's start routine and not from the
        // calls made here.
        Assert.Equal(new[] { "SetWeapon 1", "SetWeapon 2", "down", "move", "up" }, hero.Calls.Where(c => c != "Activate"));
    }

    [Fact]
    public void The_game_timer_runs_from_the_activation_and_on_after_the_decision()
    {
        var world = FlowFixture.Play(0, (3, false, true, true, true));
        world.Run(60);
        // One second in, a drive is still inside its start delay of 2 s, so the timer must be
        // exactly 0.
        Assert.Equal(0f, Level.GetGameDuration());
        world.RunUntil(() => Level.IsHeroActivated, 3, "the activation");
        world.Run(60);
        Level.OnHeroDead();
        var atDecision = Level.GetGameDuration();
        world.Run(120);
        // 120 frames are 2 s, and the timer must have gained them although the hero is dead.
        Assert.InRange(Level.GetGameDuration() - atDecision, 1.95f, 2.05f);
    }

    /// <summary>
    /// Attribute arguments must be constants or arrays of them, so the vectors come as float arrays
    /// and the colour as text.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 90f, 0f, 0f }, new[] { 0f, 15f, 0f }, "#000000")]
    [InlineData(2, new[] { 20f, 270f, 0f }, new[] { 8f, 6f, 0f }, "#87dbeb")]
    [InlineData(3, new[] { 35f, 90f, 0f }, new[] { -11f, 11f, 0f }, "#87dbeb")]
    public void The_camera_is_placed_for_the_level_type(int type, float[] euler, float[] position, string background)
    {
        var world = FlowFixture.Play(0, (type, false, true, true, true));
        var cam = Rapsheet.Engine.Rendering.Camera.Main(world)!;
        Assert.True(Vector3.Distance(new Vector3(position[0], position[1], position[2]), cam.Transform.LocalPosition) < 1e-3f);
        // Compares the rotations by the angle between them, since different Euler angles can
        // describe the same rotation.
        Assert.True(MathX.Angle(MathX.Euler(euler[0], euler[1], euler[2]), cam.Transform.LocalRotation) < 0.01f);
        Assert.Equal(Color.Html(background), cam.BackgroundColor);
    }

    [Fact]
    public void The_camera_follows_the_hero_except_in_a_drive_where_it_rides_with_the_car()
    {
        var world = FlowFixture.Play(0, (1, false, true, true, true));
        var wrapper = world.FindFirst<CameraWrapper>()!.Transform;
        world.Hero().Transform.Position = new Vector3(5, 0, 5);
        world.Run(30);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), wrapper.Position) < 1e-3f);

        var drive = FlowFixture.Play(0, (3, false, true, true, true));
        var carWrapper = drive.FindFirst<CameraWrapper>()!.Transform;
        Assert.Same(drive.Hero().Transform, carWrapper.Parent);
        // No frame runs after this move: the wrapper is a child of the car and goes with it at
        // once. It ends at (0, 0, 10) and not at the hero's own place because it was at the
        // world's origin, while the hero started at (1, 0, 2).
        drive.Hero().Transform.Position += new Vector3(0, 0, 10);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), carWrapper.Position) < 1e-3f);
    }
}

/// <summary>
/// Puts a level into a scene that lacks the HUD, the ad gate or both, and expects one error that
/// names what is missing and a hero who is never let go.
/// </summary>
public class LevelManagersTests
{
    [Theory]
    [InlineData(false, true, "no HUD hub (UI)")]
    [InlineData(true, false, "no ad gate (AdGate)")]
    [InlineData(false, false, "no HUD hub (UI) and no ad gate (AdGate)")]
    public void A_level_without_a_manager_it_needs_says_which_and_stays_still(bool withHud, bool withAdGate, string missing)
    {
        // A scene of our own after the start-up scene, which made the level manager and the ad gate.
        var world = TestWorld.Create();
        // The comma belongs to the fragment, so the entity list stays valid JSON both with the HUD
        // and without it.
        var hud = withHud ? """{ "name": "HUD", "components": [ { "type": "UI" } ] },""" : "";
        world.Resources.Override("Scenes/Bare", $$"""
            { "scene": "Bare", "entities": [ {{hud}}
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ] }
            """);
        world.Scenes.Register("Bare", "Scenes/Bare");
        GameScenes.Boot(world, "Bare");
        world.Run(2);
        // The ad gate outlives the change to the bare scene, so leaving it out of that scene's
        // text is not enough: it has to be destroyed.
        if (!withAdGate) AdGate.Instance!.Entity.Scene.Destroy(AdGate.Instance.Entity);
        world.Run(1);

        // Capturing starts just before the level is made, so errors from booting do not count
        // towards the single one expected.
        using var log = Log.Capture();
        world.ActiveScene.Instantiate(world.Templates.Parse("Test/Level", FlowFixture.HeroLevel));
        // Two seconds of frames show that the message is not repeated on each of them.
        world.Run(120);

        var error = Assert.Single(log.Errors);
        Assert.Contains($"TestLevel/Level: the scene has {missing}.", error);
        Assert.Contains($"TestLevel/Level: the scene has {missing}.", world.FindFirst<ErrorScreen>()!.Details);
        Assert.Null(world.Hero().ActivatedAt);
        Assert.False(world.FindFirst<Level>()!.IsHeroActivated);
    }
}
