using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Hud.Icons;

public static partial class GameIcons
{
    /// <summary>Turns of the exit arrow: one picture every 22.5 degrees, since pictures do not rotate.</summary>
    public const int ArrowTurns = 16;

    /// <summary>"ui/exit-arrow-K": the exit arrow pointing K × 22.5 degrees counterclockwise from the screen's right.</summary>
    public static readonly string[] ExitArrowNames = MakeArrowNames();

    private static string[] MakeArrowNames()
    {
        var names = new string[ArrowTurns];
        for (var k = 0; k < ArrowTurns; k++) names[k] = "ui/exit-arrow-" + k;
        return names;
    }

    /// <summary>A fat arrow on the 100×100 grid (y down) pointing at <paramref name="degrees"/> counterclockwise from +x.</summary>
    public static Glyph Arrow(float degrees, float grow = 0)
    {
        var a = degrees * MathF.PI / 180;
        var (c, s) = (MathF.Cos(a), -MathF.Sin(a));   // the grid's y points down
        float[] outline = { 44, 0, 8, 30, 8, 14, -38, 14, -38, -14, 8, -14, 8, -30 };
        var xy = new float[outline.Length];
        for (var i = 0; i < outline.Length; i += 2)
        {
            // Grown outward by scaling about the centre: the outline layer under the fill.
            var x = outline[i] * (1 + grow);
            var y = outline[i + 1] * (1 + grow);
            xy[i] = 50 + x * c - y * s;
            xy[i + 1] = 50 + x * s + y * c;
        }
        return new Glyph().Add(Shape.Poly(xy));
    }

    private static void RegisterArrows(PictureLibrary library)
    {
        for (var k = 0; k < ArrowTurns; k++)
        {
            var deg = k * 360f / ArrowTurns;
            library.Register(ExitArrowNames[k], new Picture((Arrow(deg, 0.14f), DarkGreen), (Arrow(deg), Color.White)));
        }
    }
}
