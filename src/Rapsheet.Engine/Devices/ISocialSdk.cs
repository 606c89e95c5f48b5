namespace Rapsheet.Engine.Devices;

/// <summary>The social-network SDK: start-up, app activations and its own screens over the game.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="initCallback"/> when the start-up ends, <paramref name="hideCallback"/> (false: hidden, true: shown) whenever the SDK covers or uncovers the game.</summary>
    void Init(Action initCallback, Action<bool> hideCallback);

    void ActivateApp();
}

/// <summary>
/// The desktop's SDK layer: it starts at once, counts the activations it is told of, and covers the
/// game only when asked to (<see cref="Hide"/> and <see cref="Show"/>, e.g. for a sign-in screen).
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private Action<bool>? hideCallback;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public bool IsCoveringGame { get; private set; }

    public void Init(Action initCallback, Action<bool> hideCallback)
    {
        this.hideCallback = hideCallback;
        IsInitialized = true;
        initCallback();
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        Activations++;
        Log.Info("social: app activation reported");
    }

    /// <summary>The SDK puts its own screen over the game.</summary>
    public void Hide()
    {
        IsCoveringGame = true;
        hideCallback?.Invoke(false);
    }

    /// <summary>The SDK's screen goes away and the game is shown again.</summary>
    public void Show()
    {
        IsCoveringGame = false;
        hideCallback?.Invoke(true);
    }
}
