using System.Runtime.InteropServices;

namespace Rapsheet.Desktop;

/// <summary>
/// Keeps the native libraries' own chatter out of the terminal. Without a sound device the Linux
/// sound library writes a screenful of configuration errors straight to it while the window library
/// looks for one; the game says the one thing that matters itself ("no sound device").
/// </summary>
internal static unsafe partial class NativeQuiet
{
    public static void SilenceSound()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The handler is variadic in C; the extra arguments are never read, so this fixed shape is safe to call.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
