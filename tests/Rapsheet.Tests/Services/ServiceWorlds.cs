using Rapsheet.Engine;
using Rapsheet.Flow;

namespace Rapsheet.Tests.Services;

/// <summary>A player's data directory of its own for one test, removed afterwards.</summary>
public sealed class TempDataDir : IDisposable
{
    public TempDataDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rapsheet-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

public static class ServiceWorlds
{
    /// <summary>A game world whose device services keep their files in <paramref name="dataDirectory"/>.</summary>
    public static World WithDataDir(string dataDirectory, PrefsStore? prefs = null, ulong seed = 1) =>
        GameScenes.CreateWorld(new WorldOptions { Prefs = prefs ?? PrefsStore.InMemory(), Seed = seed, DataDirectory = dataDirectory, ComponentAssemblies = new[] { typeof(TestWorld).Assembly } });

    /// <summary>Boots the world and loads the game scene, which builds the current level.</summary>
    public static World IntoGame(this World world)
    {
        GameScenes.Boot(world);
        world.Run(2);
        world.Scenes.Load(GameScenes.Game);
        world.Run(2);
        return world;
    }
}
