using System.Runtime.InteropServices;
using Raylib_cs;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap: handing the driver what it has so far and waiting for
/// it to finish (to time a frame's work to the end of its drawing), the stencil test (so that overlapping shadows darken once),
/// a vertex buffer's upload into fresh storage and the driver's room for shader uniforms. raylib keeps its OpenGL entry points in exported pointers
/// on Linux and macOS; elsewhere the system's GL library has the calls of OpenGL 1.0 and 1.1, and on
/// Windows the newer ones (the buffer upload, 1.5) come from the driver through wglGetProcAddress, so
/// they are bound once a window's context is current. Without them the finish only flushes raylib's
/// batch, the stencil calls do nothing, the room is 0 and a buffer is refilled in place.
/// </summary>
internal static unsafe class GlCalls
{
    private const int GlStencilTest = 0x0B90, GlStencilBufferBit = 0x0400;
    private const int GlKeep = 0x1E00, GlReplace = 0x1E01, GlNotEqual = 0x0205;

    private static delegate* unmanaged<void> finish, flush;
    private static delegate* unmanaged<int, void> enable, disable, clear, clearStencil;
    private static delegate* unmanaged<int, int, uint, void> stencilFunc;
    private static delegate* unmanaged<int, int, int, void> stencilOp;
    private static delegate* unmanaged<int, int*, void> getIntegerv;
    private static delegate* unmanaged<int, nint, void*, int, void> bufferData;
    private const int GlArrayBuffer = 0x8892, GlStreamDraw = 0x88E0;
    private const int GlMaxVertexUniformVectors = 0x8DFB;
    private static bool looked;

    public static bool Available
    {
        get
        {
            Look();
            return finish != null;
        }
    }

    /// <summary>How many vectors of four a vertex shader's uniforms may hold; 0 when it cannot be asked.</summary>
    public static int VertexUniformVectors()
    {
        Look();
        if (getIntegerv == null) return 0;
        var n = 0;
        getIntegerv(GlMaxVertexUniformVectors, &n);
        return n;
    }

    /// <summary>
    /// Sends what has been drawn so far on to be drawn, without waiting for it. A software driver
    /// keeps the frame's triangles until it is told, and then fills its pixels on its other cores:
    /// told at the end of the 3-D pass, it fills the scene while the widgets are still being handed
    /// over, where otherwise it would do both at the end, one after the other.
    /// </summary>
    public static void Flush()
    {
        Look();
        if (flush != null) flush();
    }

    /// <summary>
    /// Gives the bound vertex buffer new storage holding <paramref name="bytes"/> from <paramref name="data"/>:
    /// what the driver still has to draw from the old storage keeps it, so the upload never waits for
    /// that. False when the call is missing, and nothing is sent.
    /// </summary>
    public static bool BufferData(void* data, int bytes)
    {
        Look();
        if (bufferData == null) return false;
        bufferData(GlArrayBuffer, bytes, data, GlStreamDraw);
        return true;
    }

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        Look();
        if (finish != null) finish();
    }

    /// <summary>
    /// From here on a pixel is drawn at most once per <paramref name="mark"/> (1–255): each draw
    /// marks its pixels, and a pixel that already has the mark is skipped. A new mark needs no clear;
    /// mark 1 starts a new round and clears the stencil first.
    /// </summary>
    public static void BeginOncePerPixel(byte mark)
    {
        Look();
        if (stencilFunc == null) return;
        if (mark == 1)
        {
            clearStencil(0);
            clear(GlStencilBufferBit);
        }
        enable(GlStencilTest);
        stencilFunc(GlNotEqual, mark, 0xFF);
        stencilOp(GlKeep, GlKeep, GlReplace);
    }

    public static void EndOncePerPixel()
    {
        if (stencilFunc != null) disable(GlStencilTest);
    }

    private static void Look()
    {
        if (looked) return;
        looked = true;
        Bind();
    }

    // Apart from Look: the lambdas' captured state would be allocated on every call of a method that has them.
    private static void Bind()
    {
        // raylib's own loader (glad) keeps the driver's functions in globals of the native library.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) && TryBind(name => Glad(raylib, name))) return;
        if (NativeLibrary.TryLoad("opengl32.dll", out var wgl) && TryBind(name => Wgl(wgl, name))) return;
        foreach (var lib in new[] { "libGL.so.1", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(lib, out var gl) && TryBind(name => NativeLibrary.TryGetExport(gl, name, out var f) ? f : 0)) return;
    }

    /// <summary>
    /// A call of Windows' GL library: its own export for OpenGL 1.1 and older, else the driver's
    /// through wglGetProcAddress, which answers 0, 1, 2, 3 or −1 for a call it does not have.
    /// </summary>
    private static nint Wgl(nint gl, string name)
    {
        if (NativeLibrary.TryGetExport(gl, name, out var f)) return f;
        if (!NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var get)) return 0;
        var ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nint found;
        fixed (byte* n = ascii) found = ((delegate* unmanaged<byte*, nint>)get)(n);
        return found is 0 or 1 or 2 or 3 or -1 ? 0 : found;
    }

    private static nint Glad(nint raylib, string name) =>
        NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) ? *(nint*)slot : 0;

    private static bool TryBind(Func<string, nint> find)
    {
        var f = find("glFinish");
        if (f == 0) return false;
        finish = (delegate* unmanaged<void>)f;
        var fl = find("glFlush");
        if (fl != 0) flush = (delegate* unmanaged<void>)fl;
        nint en = find("glEnable"), dis = find("glDisable"), cl = find("glClear"), cs = find("glClearStencil");
        nint sf = find("glStencilFunc"), so = find("glStencilOp"), gi = find("glGetIntegerv");
        if (gi != 0) getIntegerv = (delegate* unmanaged<int, int*, void>)gi;
        var bd = find("glBufferData");
        if (bd != 0) bufferData = (delegate* unmanaged<int, nint, void*, int, void>)bd;
        if (en == 0 || dis == 0 || cl == 0 || cs == 0 || sf == 0 || so == 0) return true;
        enable = (delegate* unmanaged<int, void>)en;
        disable = (delegate* unmanaged<int, void>)dis;
        clear = (delegate* unmanaged<int, void>)cl;
        clearStencil = (delegate* unmanaged<int, void>)cs;
        stencilFunc = (delegate* unmanaged<int, int, uint, void>)sf;
        stencilOp = (delegate* unmanaged<int, int, int, void>)so;
        return true;
    }
}
