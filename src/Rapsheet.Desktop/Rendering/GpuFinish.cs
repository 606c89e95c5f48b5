using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// Waits until the graphics driver has finished every command given so far (glFinish), so that a
/// frame's work can be timed to the end of its drawing rather than to the end of its submission.
/// raylib keeps its OpenGL entry points in exported pointers on Linux; elsewhere the system's GL
/// library has the call. Without either, <see cref="Wait"/> only flushes raylib's batch.
/// </summary>
internal static unsafe class GpuFinish
{
    private static delegate* unmanaged<void> finish;
    private static bool looked;

    public static bool Available
    {
        get
        {
            Look();
            return finish != null;
        }
    }

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        Look();
        if (finish != null) finish();
    }

    private static void Look()
    {
        if (looked) return;
        looked = true;
        // raylib's own loader (glad) keeps the driver's function in a global of the native library.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFinish", out var slot)
            && *(nint*)slot != 0)
        {
            finish = (delegate* unmanaged<void>)*(nint*)slot;
            return;
        }
        foreach (var name in new[] { "opengl32.dll", "libGL.so.1", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var f))
            {
                finish = (delegate* unmanaged<void>)f;
                return;
            }
    }
}
