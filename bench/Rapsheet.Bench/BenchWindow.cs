using Rapsheet.Desktop;
using Raylib_cs;

namespace Rapsheet.Bench;

/// <summary>The window the drawing benches draw in, unpaced.</summary>
internal static class BenchWindow
{
    /// <summary>Opens it; false, having said why, where there is no display to open it on.</summary>
    public static bool Open(string bench, int width, int height, string title)
    {
        var problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine($"{bench}: {problem}; run it under xvfb-run");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        return true;
    }
}
