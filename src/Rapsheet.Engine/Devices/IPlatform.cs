namespace Rapsheet.Engine.Devices;

/// <summary>What the game may ask about the device it runs on.</summary>
public interface IPlatform
{
    /// <summary>True only on an Android phone; the vibrator is reached only there.</summary>
    bool IsAndroid { get; }
}

/// <summary>The desktop: a window, a mouse and a keyboard, no phone services.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public bool IsAndroid => false;
}
