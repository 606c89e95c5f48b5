namespace Rapsheet.Engine.Devices;

/// <summary>Start-up of the advertising networks. The game asks for nothing beyond the start-up.</summary>
public interface IAdvertising
{
    void Initialize(string network, bool testMode);

    bool IsInitialized(string network);
}

/// <summary>
/// The desktop carries no advertising: a network "starts" by being noted, and every break the game
/// asks for is granted by the ad gate without showing anything.
/// </summary>
public sealed class DesktopAdvertising : IAdvertising
{
    private readonly HashSet<string> started = new(StringComparer.Ordinal);

    public void Initialize(string network, bool testMode)
    {
        if (!started.Add(network)) return;
        Log.Info($"advertising: {network} started{(testMode ? " in test mode" : "")}; the desktop shows no advertisements");
    }

    public bool IsInitialized(string network) => started.Contains(network);
}
