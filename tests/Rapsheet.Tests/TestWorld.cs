using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Tests;

/// <summary>A headless game world for tests: the shipped content, an in-memory store, a seed, 60 frames a second.</summary>
public static class TestWorld
{
    public const float Frame = 1f / 60f;

    public static World Create(PrefsStore? prefs = null, ulong seed = 1) =>
        GameScenes.CreateWorld(new WorldOptions { Prefs = prefs ?? PrefsStore.InMemory(), Seed = seed, ComponentAssemblies = new[] { typeof(TestWorld).Assembly } });

    /// <summary>A world booted through the start-up scene and on to the main menu.</summary>
    public static World Booted(PrefsStore? prefs = null, ulong seed = 1)
    {
        var world = Create(prefs, seed);
        GameScenes.Boot(world);
        world.Run(2);
        return world;
    }

    /// <summary>Runs frames until the condition holds; fails the test when it never does.</summary>
    public static void RunUntil(this World world, Func<bool> condition, float seconds, string what)
    {
        if (!world.RunUntil(condition, (int)(seconds * 60) + 1, Frame))
            throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s of play");
    }
}
