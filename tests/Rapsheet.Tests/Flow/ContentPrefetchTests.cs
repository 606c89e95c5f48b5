using Rapsheet.Levels;

namespace Rapsheet.Tests.Flow;

public class ContentPrefetchTests
{
    /// <summary>While the menu waits, it reads what its play button opens: the game scene, the current level and every template they use.</summary>
    [Fact]
    public void The_menu_reads_the_game_scene_and_the_current_level_with_all_it_uses_before_play()
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, 12);
        var world = TestWorld.Create(store);
        GameScenes.Boot(world);
        var level = LevelsManager.Instance!.GetCurrentLevelSettings().GetPath();
        Assert.False(world.Templates.IsRead(level));
        world.RunUntil(() => world.FindFirst<ContentPrefetch>() is { IsDone: true }, 2, "the menu reading the level");
        foreach (var path in new[] { "Scenes/Game", level, "Street/StretchDowntown", "Cars/TrafficCar", "Cars/RacingHeroCar", "Effects/CarImpact" })
            Assert.True(world.Templates.IsRead(path), $"{path} was not read");
        Assert.Equal(GameScenes.MainMenu, world.ActiveScene.Name);
    }
}
