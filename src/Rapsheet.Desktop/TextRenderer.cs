using Raylib_cs;
using Rapsheet.Engine.Widgets;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Crisp text in DejaVu Sans: one atlas per size band (regular and bold), the nearest larger band
/// scaled down. Labels may mix bold runs (&lt;b&gt;…&lt;/b&gt;) and line breaks.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private static readonly int[] Bands = { 20, 32, 48, 72, 112 };
    private readonly Font[] regular = new Font[Bands.Length];
    private readonly Font[] bold = new Font[Bands.Length];
    private readonly List<Run> runs = new();
    private readonly List<(int Start, int End, float Width)> lines = new();

    private readonly record struct Run(string Text, bool Bold, bool LineBreak);

    public void Load(string fontDir)
    {
        var codepoints = Codepoints();
        for (var i = 0; i < Bands.Length; i++)
        {
            regular[i] = LoadFont(Path.Combine(fontDir, "DejaVuSans.ttf"), Bands[i], codepoints);
            bold[i] = LoadFont(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"), Bands[i], codepoints);
        }
    }

    private static unsafe Font LoadFont(string path, int size, int[] codepoints)
    {
        Font f;
        fixed (int* cp = codepoints)
        {
            using var p = path.ToUtf8Buffer();
            f = Raylib.LoadFontEx(p.AsPointer(), size, cp, codepoints.Length);
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2116 });
        return list.Distinct().ToArray();
    }

    private Font Pick(bool isBold, float pixelSize)
    {
        var fonts = isBold ? bold : regular;
        for (var i = 0; i < Bands.Length; i++)
            if (Bands[i] >= pixelSize * 0.95f) return fonts[i];
        return fonts[^1];
    }

    /// <summary>Draws <paramref name="text"/> aligned in a pixel rectangle (y down).</summary>
    public void Draw(string text, Rectangle rect, float pixelSize, RlColor color, TextAlign align, bool allBold, bool outline)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1) return;
        Split(text, allBold);
        var spacing = pixelSize * 0.02f;
        var lineHeight = pixelSize * 1.15f;

        // Measure lines.
        lines.Clear();
        var start = 0;
        float width = 0;
        for (var i = 0; i < runs.Count; i++)
        {
            if (runs[i].LineBreak)
            {
                lines.Add((start, i, width));
                start = i + 1;
                width = 0;
                continue;
            }
            width += Measure(runs[i], pixelSize, spacing);
        }
        lines.Add((start, runs.Count, width));

        var total = lines.Count * lineHeight;
        var col = (int)align % 3;     // 0 left, 1 centre, 2 right
        var row = (int)align / 3;     // 0 upper, 1 middle, 2 lower
        var y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2,
            _ => rect.Y + rect.Height - total,
        };
        var shadow = new RlColor((byte)12, (byte)14, (byte)20, (byte)(color.A * 0.85f));
        foreach (var (s, e, w) in lines)
        {
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.X + rect.Width - w,
            };
            var top = y + (lineHeight - pixelSize) / 2;
            for (var i = s; i < e; i++)
            {
                var run = runs[i];
                var font = Pick(run.Bold, pixelSize);
                var p = new Vector2(MathF.Round(x), MathF.Round(top));
                if (outline)
                {
                    var o = MathF.Max(1.5f, pixelSize * 0.05f);
                    Raylib.DrawTextEx(font, run.Text, p + new Vector2(-o, 0), pixelSize, spacing, shadow);
                    Raylib.DrawTextEx(font, run.Text, p + new Vector2(o, 0), pixelSize, spacing, shadow);
                    Raylib.DrawTextEx(font, run.Text, p + new Vector2(0, -o), pixelSize, spacing, shadow);
                    Raylib.DrawTextEx(font, run.Text, p + new Vector2(0, o), pixelSize, spacing, shadow);
                }
                Raylib.DrawTextEx(font, run.Text, p, pixelSize, spacing, color);
                x += Measure(run, pixelSize, spacing);
            }
            y += lineHeight;
        }
    }

    public float MeasureWidth(string text, float pixelSize, bool isBold)
    {
        var font = Pick(isBold, pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, pixelSize * 0.02f).X;
    }

    private float Measure(Run run, float size, float spacing) =>
        run.Text.Length == 0 ? 0 : Raylib.MeasureTextEx(Pick(run.Bold, size), run.Text, size, spacing).X + spacing;

    /// <summary>Splits markup into runs of plain or bold text and line breaks.</summary>
    private void Split(string text, bool allBold)
    {
        runs.Clear();
        var isBold = allBold;
        var i = 0;
        var sb = new System.Text.StringBuilder();
        void Flush()
        {
            if (sb.Length > 0) runs.Add(new Run(sb.ToString(), isBold, false));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '\n') { Flush(); runs.Add(new Run("", false, true)); i++; continue; }
            if (string.CompareOrdinal(text, i, "<b>", 0, 3) == 0) { Flush(); isBold = true; i += 3; continue; }
            if (string.CompareOrdinal(text, i, "</b>", 0, 4) == 0) { Flush(); isBold = allBold; i += 4; continue; }
            if (text[i] != '\r') sb.Append(text[i]);
            i++;
        }
        Flush();
    }

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
    }
}
