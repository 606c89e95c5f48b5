using System.Runtime.Intrinsics;
using Rapsheet.Engine;
using Rapsheet.Engine.Widgets;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Crisp text in DejaVu Sans (regular and bold). Atlases are made per size band on first use, the
/// bands close enough that text is drawn at its band's size or at most a tenth smaller, so glyphs
/// stay sharp at every window size. Each atlas carries, beside its glyphs, the same glyphs grown by
/// the outline's width, so outlined text costs two quads a glyph. Labels may mix bold runs
/// (&lt;b&gt;…&lt;/b&gt;), break lines at "\n" and wrap between words. Glyphs are cut to the
/// widgets' clip rectangle. Drawing walks the text in place: nothing is allocated per frame.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private static readonly int[] Bands =
        { 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 26, 28, 30, 32, 35, 38, 42, 46, 50, 55, 60, 66, 72, 80, 88, 96, 106, 116, 128, 142, 156, 172, 190, 210, 232, 256 };
    private const int Fallback = '?';

    private readonly FontFace?[] regular = new FontFace?[Bands.Length];
    private readonly FontFace?[] bold = new FontFace?[Bands.Length];
    // Sizes made ahead by Prepare, uploaded when first drawn.
    private readonly Rasterized?[] preparedRegular = new Rasterized?[Bands.Length];
    private readonly Rasterized?[] preparedBold = new Rasterized?[Bands.Length];
    private readonly List<Line> lines = new();
    private readonly int[] codepoints = Codepoints();
    // The font files as read by .NET (the native loader's own file access fails on some paths, such
    // as non-ASCII user folders on Windows); empty when a file is missing.
    private byte[] regularFile = Array.Empty<byte>();
    private byte[] boldFile = Array.Empty<byte>();
    private bool allBold;

    private readonly record struct Line(int Start, int End, float Width, bool BoldAtStart);

    /// <summary>Clips the glyphs; set by the widget renderer.</summary>
    public QuadClipper? Clipper { get; set; }

    /// <summary>Where a glyph lies in its atlas and how it sits on the line, at the atlas's size.</summary>
    private readonly record struct GlyphInfo(float Advance, Rectangle Source, Vector2 Offset);

    /// <summary>One loaded atlas and its glyphs; the outlines, when made, lie one atlas width to the right.</summary>
    private sealed class FontFace
    {
        public Font Font;
        public readonly Dictionary<int, GlyphInfo> Glyphs = new();
        public GlyphInfo Fallback;
        public float OutlineShift;
        public bool HasOutlines => OutlineShift > 0;
    }

    public void Load(string fontDir)
    {
        regularFile = Read(Path.Combine(fontDir, "DejaVuSans.ttf"));
        boldFile = Read(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"));
    }

    private static byte[] Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: the font cannot be read ({ex.Message}); text will be drawn in the built-in font");
            return Array.Empty<byte>();
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2116, 0x221E, 0x2713, 0x2715 });
        return list.Distinct().ToArray();
    }

    private static int BandOf(float pixelSize)
    {
        for (var i = 0; i < Bands.Length; i++)
            if (Bands[i] >= pixelSize * 0.98f) return i;
        return Bands.Length - 1;
    }

    private unsafe FontFace Face(bool isBold, float pixelSize)
    {
        var band = BandOf(pixelSize);
        var faces = isBold ? bold : regular;
        if (faces[band] is { } f) return f;

        var face = new FontFace();
        var file = isBold ? boldFile : regularFile;
        var prepared = isBold ? preparedBold : preparedRegular;
        var made = prepared[band] ?? (file.Length > 0 ? Rasterize(file, Bands[band], codepoints) : null);
        prepared[band] = null;
        if (made == null || !Upload(face, made)) face.Font = Raylib.GetFontDefault();
        var pad = face.Font.GlyphPadding;
        for (var i = 0; i < face.Font.GlyphCount; i++)
        {
            var g = face.Font.Glyphs[i];
            var rec = face.Font.Recs[i];
            face.Glyphs[g.Value] = new GlyphInfo(
                g.AdvanceX != 0 ? g.AdvanceX : rec.Width,
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2(g.OffsetX - pad, g.OffsetY - pad));
        }
        face.Fallback = face.Glyphs.TryGetValue(Fallback, out var q) ? q : new GlyphInfo(face.Font.BaseSize / 2f, default, default);
        faces[band] = face;
        return face;
    }

    /// <summary>
    /// Makes, on the calling thread, the glyphs that drawing <paramref name="text"/> at this size will
    /// need, so that drawing it later only uploads them: the window's first frame does not wait for
    /// rasterising. Never called while text is being drawn.
    /// </summary>
    public void Prepare(string text, float pixelSize, bool isBold)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1) return;
        PrepareFace(isBold, pixelSize);
        if (!isBold && text.Contains("<b>", StringComparison.Ordinal)) PrepareFace(true, pixelSize);
    }

    private void PrepareFace(bool isBold, float pixelSize)
    {
        var band = BandOf(pixelSize);
        var file = isBold ? boldFile : regularFile;
        var prepared = isBold ? preparedBold : preparedRegular;
        if (file.Length == 0 || (isBold ? bold : regular)[band] != null || prepared[band] != null) return;
        prepared[band] = Rasterize(file, Bands[band], codepoints);
    }

    /// <summary>Room around each glyph in the atlas: the outline grows into it.</summary>
    private const int GlyphPadding = 4;

    /// <summary>A size's glyphs and their atlas (glyphs beside outlines), made in memory and not yet uploaded.</summary>
    private sealed unsafe class Rasterized
    {
        public Raylib_cs.GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public byte[] Pixels = Array.Empty<byte>();
        public int Size, Count, Width, Height;
    }

    /// <summary>
    /// Rasterises the glyphs at <paramref name="size"/> pixels and packs them into one atlas twice as
    /// wide as the glyphs need: the left half holds the glyphs, the right half the same glyphs grown
    /// by the outline's width (the largest coverage around each pixel), both white to be tinted.
    /// Only memory is touched, so this may run on any thread. Null when the file gives no glyphs.
    /// </summary>
    private static unsafe Rasterized? Rasterize(byte[] file, int size, int[] codepoints)
    {
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        int w = atlas.Width, h = atlas.Height;
        var width = Math.Clamp((int)MathF.Round(size * 0.06f), 1, GlyphPadding);
        var pixels = Outlined(new ReadOnlySpan<byte>(atlas.Data, w * h * 2), w, h, width);
        Raylib.UnloadImage(atlas);
        return new Rasterized { Glyphs = glyphs, Recs = recs, Pixels = pixels, Size = size, Count = codepoints.Length, Width = w, Height = h };
    }

    private static unsafe void Release(Rasterized made)
    {
        Raylib.UnloadFontData(made.Glyphs, made.Count);
        Raylib.MemFree(made.Recs);
    }

    /// <summary>Uploads the atlas (the window's thread) and makes the font of it; false, with nothing kept, when that fails.</summary>
    private static unsafe bool Upload(FontFace face, Rasterized made)
    {
        Texture2D texture;
        fixed (byte* p = made.Pixels)
            texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = 2 * made.Width, Height = made.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        face.Font = new Font { BaseSize = made.Size, GlyphCount = made.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = made.Recs, Glyphs = made.Glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(face.Font);
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        face.OutlineShift = made.Width;
        return true;
    }

    /// <summary>
    /// The glyphs (grey and alpha pairs, <paramref name="w"/> × <paramref name="h"/>) beside the same
    /// glyphs grown by <paramref name="width"/> pixels. Growing is a square maximum taken in two
    /// passes, across then down, row by row; the glyphs' padding keeps rows from reaching each other.
    /// </summary>
    private static byte[] Outlined(ReadOnlySpan<byte> grayAlpha, int w, int h, int width)
    {
        var alpha = Scratch(ref alphaScratch, w * h);
        var across = Scratch(ref grownScratch, w * h);
        for (var i = 0; i < w * h; i++) alpha[i] = grayAlpha[2 * i + 1];
        for (var y = 0; y < h; y++)
        {
            var src = alpha.AsSpan(y * w, w);
            var dst = across.AsSpan(y * w, w);
            src.CopyTo(dst);
            for (var s = 1; s <= width; s++)
            {
                MaxInto(dst[s..], src[..^s]);
                MaxInto(dst[..^s], src[s..]);
            }
        }
        var combined = new byte[2 * w * h * 2];
        var pairs = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(combined.AsSpan());
        var row = new byte[w];
        for (var y = 0; y < h; y++)
        {
            across.AsSpan(y * w, w).CopyTo(row);
            for (int k = Math.Max(0, y - width), e = Math.Min(h - 1, y + width); k <= e; k++)
                if (k != y) MaxInto(row, across.AsSpan(k * w, w));
            var line = pairs.Slice(y * 2 * w, 2 * w);
            // Grey 255 and the coverage as alpha, in memory order (every supported system is little-endian).
            for (var x = 0; x < w; x++)
            {
                line[x] = (ushort)(0xFF | alpha[y * w + x] << 8);
                line[w + x] = (ushort)(0xFF | row[x] << 8);
            }
        }
        return combined;
    }

    // Vector code is not compiled ahead of time: optimised at once, not first run unoptimised.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MaxInto(Span<byte> dst, ReadOnlySpan<byte> src)
    {
        // Sixteen bytes at a time, which every supported processor has.
        var i = 0;
        if (Vector128.IsHardwareAccelerated)
            for (; i <= dst.Length - 16; i += 16)
                Vector128.Max(Vector128.Create(dst.Slice(i, 16)), Vector128.Create(src.Slice(i, 16))).CopyTo(dst.Slice(i, 16));
        for (; i < dst.Length; i++)
            if (src[i] > dst[i]) dst[i] = src[i];
    }

    // Kept between atlases: text that grows through the size bands makes one after another.
    private static byte[] alphaScratch = Array.Empty<byte>(), grownScratch = Array.Empty<byte>();

    private static byte[] Scratch(ref byte[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new byte[length];
        return buffer;
    }

    private GlyphInfo GlyphOf(int c, FontFace face) => face.Glyphs.TryGetValue(c, out var g) ? g : face.Fallback;

    private float AdvanceOf(int c, FontFace face, float pixelSize) => GlyphOf(c, face).Advance * pixelSize / face.Font.BaseSize;

    /// <summary>Draws <paramref name="text"/> aligned in a pixel rectangle (y down).</summary>
    public void Draw(string text, Rectangle rect, float pixelSize, RlColor color, TextAlign align, bool isBold, bool outline, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || pixelSize < 1 || color.A == 0) return;
        allBold = isBold;
        var spacing = pixelSize * 0.02f;
        var lineHeight = pixelSize * 1.15f;
        BreakLines(text, pixelSize, spacing, wrap ? rect.Width : float.PositiveInfinity);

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
        var o = MathF.Max(1f, MathF.Round(pixelSize * 0.06f));
        foreach (var line in lines)
        {
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) / 2,
                _ => rect.X + rect.Width - line.Width,
            };
            var origin = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - pixelSize) / 2));
            if (outline)
            {
                if (Face(line.BoldAtStart, pixelSize).HasOutlines) DrawLine(text, line, origin, pixelSize, spacing, shadow, outlines: true);
                else
                {
                    // The built-in font has no grown glyphs: the outline is the text drawn four times around.
                    DrawLine(text, line, origin + new Vector2(-o, 0), pixelSize, spacing, shadow, false);
                    DrawLine(text, line, origin + new Vector2(o, 0), pixelSize, spacing, shadow, false);
                    DrawLine(text, line, origin + new Vector2(0, -o), pixelSize, spacing, shadow, false);
                    DrawLine(text, line, origin + new Vector2(0, o), pixelSize, spacing, shadow, false);
                }
            }
            DrawLine(text, line, origin, pixelSize, spacing, color, false);
            y += lineHeight;
        }
    }

    private void DrawLine(string text, Line line, Vector2 origin, float pixelSize, float spacing, RlColor color, bool outlines)
    {
        var isBold = line.BoldAtStart;
        var face = Face(isBold, pixelSize);
        var x = origin.X;
        for (var i = line.Start; i < line.End;)
        {
            if (Tag(text, i, ref isBold, out var skip)) { i += skip; face = Face(isBold, pixelSize); continue; }
            var c = CodepointAt(text, i, out var width);
            i += width;
            if (c == '\r') continue;
            var g = GlyphOf(c, face);
            var k = pixelSize / face.Font.BaseSize;
            if (c != ' ' && g.Source.Width > 0)
            {
                var source = g.Source;
                if (outlines) source.X += face.OutlineShift;
                var target = new Rectangle(x + g.Offset.X * k, origin.Y + g.Offset.Y * k, g.Source.Width * k, g.Source.Height * k);
                if (Clipper != null) Clipper.Draw(face.Font.Texture, source, target, color);
                else Raylib.DrawTexturePro(face.Font.Texture, source, target, Vector2.Zero, 0, color);
            }
            x += g.Advance * k + spacing;
        }
    }

    /// <summary>Splits the text into lines at "\n" and, within <paramref name="maxWidth"/>, at the last space that fits.</summary>
    private void BreakLines(string text, float pixelSize, float spacing, float maxWidth)
    {
        lines.Clear();
        var isBold = allBold;
        var start = 0;
        var startBold = isBold;
        float width = 0;
        var breakAt = -1;
        float widthBefore = 0, widthAfter = 0;
        var boldAfter = isBold;
        var face = Face(isBold, pixelSize);
        for (var i = 0; i < text.Length;)
        {
            if (Tag(text, i, ref isBold, out var skip)) { i += skip; face = Face(isBold, pixelSize); continue; }
            var c = CodepointAt(text, i, out var w);
            if (c == '\n')
            {
                lines.Add(new Line(start, i, Trim(width, spacing), startBold));
                i += w;
                start = i;
                startBold = isBold;
                width = 0;
                breakAt = -1;
                continue;
            }
            if (c == '\r') { i += w; continue; }
            var advance = AdvanceOf(c, face, pixelSize) + spacing;
            if (c != ' ' && breakAt >= 0 && width + advance - spacing > maxWidth)
            {
                lines.Add(new Line(start, breakAt, Trim(widthBefore, spacing), startBold));
                start = breakAt + 1;
                startBold = boldAfter;
                width -= widthAfter;
                breakAt = -1;
            }
            else if (c != ' ' && breakAt < 0 && width > 0 && width + advance - spacing > maxWidth)
            {
                // A word longer than the whole line is cut where it runs out of room.
                lines.Add(new Line(start, i, Trim(width, spacing), startBold));
                start = i;
                startBold = isBold;
                width = 0;
            }
            if (c == ' ')
            {
                breakAt = i;
                widthBefore = width;
                widthAfter = width + advance;
                boldAfter = isBold;
            }
            width += advance;
            i += w;
        }
        lines.Add(new Line(start, text.Length, Trim(width, spacing), startBold));
    }

    private static float Trim(float width, float spacing) => width > 0 ? width - spacing : 0;

    /// <summary>Reads a &lt;b&gt; or &lt;/b&gt; at <paramref name="i"/>.</summary>
    private bool Tag(string text, int i, ref bool isBold, out int length)
    {
        length = 0;
        if (text[i] != '<') return false;
        if (string.CompareOrdinal(text, i, "<b>", 0, 3) == 0) { isBold = true; length = 3; return true; }
        if (string.CompareOrdinal(text, i, "</b>", 0, 4) == 0) { isBold = allBold; length = 4; return true; }
        return false;
    }

    private static int CodepointAt(string text, int i, out int width)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        width = 1;
        return text[i];
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var faces in new[] { regular, bold })
            for (var i = 0; i < faces.Length; i++)
            {
                if (faces[i] is { } f && f.Font.Texture.Id != builtIn) Raylib.UnloadFont(f.Font);
                faces[i] = null;
            }
        foreach (var prepared in new[] { preparedRegular, preparedBold })
            for (var i = 0; i < prepared.Length; i++)
            {
                if (prepared[i] is { } made) Release(made);
                prepared[i] = null;
            }
    }
}
