/*
 * Checks which scene is active after start-up, after a reload and after leaving a level, and which
 * objects outlive those changes. Each test builds its own world, boots it and then steps frames by
 * hand, because a scene that is asked for becomes active only in a later frame. The singletons are
 * therefore read again after each load, and comparing the old reference with the new one tells a
 * surviving object from a rebuilt one.
 */
namespace Rapsheet.Tests.Flow;

public class SceneFlowTests
{
    [Fact]
    public void The_first_frame_leads_to_the_main_menu_without_loading_a_level()
    {
        var world = TestWorld.Create();
        GameScenes.Boot(world);
        Assert.Equal(GameScenes.Init, world.ActiveScene.Name);
        // Two ticks are enough to get from Init to the menu; the checks below rule out that a Game
        // or a level was built on the way.
        world.Tick(TestWorld.Frame);
        world.Tick(TestWorld.Frame);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
        Assert.Equal(60, world.Time.TargetFrameRate);
        Assert.Null(world.FindFirst<Game>());
        Assert.Null(world.FindEntity("Level001"));
    }

    [Theory]
    [InlineData("Init")]
    [InlineData("Nowhere")]
    public void A_first_scene_that_cannot_follow_start_up_opens_the_main_menu_once(string first)
    {
        // The capture has to be open before Boot, or the warning that names the refused scene
        // would be missed.
        using var log = Log.Capture();
        var world = TestWorld.Create();
        GameScenes.Boot(world, first);
        // Ten frames are far more than the two that start-up takes, so a menu opened a second time
        // would show up as a second LevelsManager.
        world.Run(10);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
        Assert.Single(world.FindAll<LevelsManager>());
        Assert.Contains(log.Warnings, w => w.Contains(first));
    }

    [Fact]
    public void Next_level_reloads_the_game_scene_with_fresh_weapons_and_the_run_objects_exist_once()
    {
        var world = TestWorld.Booted();
        var manager = LevelsManager.Instance;
        world.Scenes.Load(GameScenes.Game);
        world.Run(2);
        var first = Game.Instance!;
        first.AddWeapon(2);
        Assert.Equal(new[] { 1, 1, 1, 0 }, first.GetAvailableWeapons());
        // Both calls must return the same array object, so the getter may not build a new one for
        // each call.
        Assert.Same(first.GetAvailableWeapons(), first.GetAvailableWeapons());

        first.NextLevel();
        Assert.Same(first, Game.Instance);      // the reload waits for the next frame
        world.Run(2);
        Assert.NotSame(first, Game.Instance);
        // Slot 2 is back to 0: the weapon added above belonged to the old Game and did not pass to
        // the new one.
        Assert.Equal(new[] { 1, 1, 0, 0 }, Game.Instance!.GetAvailableWeapons());
        Assert.NotNull(world.FindEntity("Level001"));   // a loss moved nothing: the same level again

        Game.Instance.ExitToMenu();
        world.Run(2);
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
        world.Scenes.Load(GameScenes.Game);
        world.Run(2);
        // The manager was fetched before the first load, so this covers a game load, a reload, the
        // exit to the menu and another load.
        Assert.Same(manager, LevelsManager.Instance);
        Assert.Single(world.FindAll<LevelsManager>());
        Assert.Single(world.FindAll<Game>());
    }

    [Fact]
    public void The_menu_shows_the_district_and_its_chain_markers_and_play_opens_the_game()
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 13);   // level 14: district 2, chain 2
        var world = TestWorld.Booted(store);
        var panel = world.FindFirst<LocationProgressPanel>()!;
        // The stored index counts from 0, so 13 is level 14 and the scene loaded below holds
        // "Level014". The second marker is the current one, with the first passed and the last two
        // ahead.
        Assert.Equal("DISTRICT #2", panel.LocationName!.Text);
        Assert.Equal(new[] { LocationProgressPanel.Passed, LocationProgressPanel.Current, LocationProgressPanel.Ahead, LocationProgressPanel.Ahead },
            panel.Progress.Select(p => p.Color));
        panel.OnPlay();
        world.Run(2);
        Assert.Equal(GameScenes.Game, world.ActiveScene.Name);
        Assert.NotNull(world.FindEntity("Level014"));
    }
}
