using Rapsheet.Data;
using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Bench;

/// <summary>The game worlds and figures the benchmarks share.</summary>
internal static class BenchWorlds
{
    /// <summary>A fresh game world on an empty store whose run stands at <paramref name="level"/> (not booted yet).</summary>
    public static World At(int level, ulong seed = 1)
    {
        var store = PrefsStore.InMemory();
        store.SetInt(Const.PLAYER_MEMORY_CURRENT_LEVEL_INDEX, level - 1);
        return GameScenes.CreateWorld(new WorldOptions { Prefs = store, Seed = seed });
    }

    /// <summary>
    /// The menu's frames before the play button is pressed: half a second, quicker than any player
    /// finds the button. The menu reads the level's files in those frames, as it does for a player.
    /// </summary>
    public const int MenuFrames = 30;

    /// <summary>
    /// A game booted to its menu with the run at <paramref name="level"/>, as a player finds it when
    /// pressing play: the menu's first half second played and the start-up warm-ups done.
    /// </summary>
    public static World AtMenu(int level)
    {
        var world = At(level);
        GameScenes.Boot(world);
        world.Run(MenuFrames);
        Rapsheet.Levels.LevelFormat.WarmedUp.Wait();
        Rapsheet.Driving.DriveWarmUp.Running?.Wait();
        return world;
    }

    /// <summary>The shipped level table, read through a game booted to its menu.</summary>
    public static LevelSettings[] LevelTable()
    {
        var world = GameScenes.CreateWorld(new WorldOptions { Seed = 1 });
        GameScenes.Boot(world);
        world.Run(2);
        return LevelsManager.Instance!.Table!.items;
    }

    public static double Mean(List<double> v)
    {
        if (v.Count == 0) return 0;
        var s = 0.0;
        foreach (var x in v) s += x;
        return s / v.Count;
    }

    public static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var sorted = new List<double>(v);
        sorted.Sort();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(sorted.Count * p) - 1)];
    }
}
