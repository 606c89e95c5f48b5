using System.Runtime.InteropServices;
using Rapsheet.Engine.Devices;
using Raylib_cs;

namespace Rapsheet.Desktop;

/// <summary>
/// The first gamepad rumbles where the phone would vibrate. Pulses asked for within a frame add up
/// and go out once after it: the driving engine's 1 ms a frame becomes a light steady purr, a hit a
/// short strong jolt. Windows pads are driven through XInput; elsewhere through the window
/// library (whose desktop build may have no rumble, and then nothing is felt).
/// </summary>
internal sealed partial class GamepadRumble : IRumble, IDisposable
{
    private long pending;
    private double windowsUntil;

    public void Rumble(long milliseconds) => pending += Math.Max(0, milliseconds);

    public void Update()
    {
        var ms = pending;
        pending = 0;
        var now = Raylib.GetTime();
        if (ms == 0)
        {
            // XInput motors keep running until told otherwise.
            if (windowsUntil > 0 && now >= windowsUntil) Send(0, 0);
            return;
        }
        if (!Raylib.IsGamepadAvailable(0)) return;
        // Strength grows with the pulse's length: 1 ms is a purr, 50 ms (a death) the full motor.
        var strength = Math.Clamp(ms / 50f, 0.12f, 1f);
        var seconds = Math.Max(ms / 1000f, 1 / 30f);
        if (OperatingSystem.IsWindows())
        {
            Send(strength, strength * 0.6f);
            windowsUntil = now + seconds;
        }
        else Raylib.SetGamepadVibration(0, strength, strength * 0.6f, seconds);
    }

    private void Send(float low, float high)
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            var v = new XInputVibration { Left = (ushort)(low * 65535), Right = (ushort)(high * 65535) };
            XInputSetState(0, ref v);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        if (low == 0 && high == 0) windowsUntil = 0;
    }

    public void Dispose()
    {
        if (windowsUntil > 0) Send(0, 0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XInputVibration
    {
        public ushort Left;
        public ushort Right;
    }

    [LibraryImport("xinput1_4.dll")]
    private static partial int XInputSetState(int user, ref XInputVibration vibration);
}
