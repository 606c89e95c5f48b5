using System.Runtime.InteropServices;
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

    private readonly FontFace[] regular = Faces();
    private readonly FontFace[] bold = Faces();
    // Sizes made ahead (by Prepare or the worker), uploaded between frames or when first drawn; each
    // band's state says who may touch its entry: the thread that set it to making, until it is made.
    private readonly Rasterized[] preparedRegular = new Rasterized[Bands.Length];
    private readonly Rasterized[] preparedBold = new Rasterized[Bands.Length];
    private readonly int[] regularStates = new int[Bands.Length];
    private readonly int[] boldStates = new int[Bands.Length];
    private const int None = 0, Requested = 1, Making = 2, Made = 3;
    private readonly AutoResetEvent wake = new(false);
    private Thread? worker;
    private volatile bool stopping;
    // The made band whose atlas is going up row by row, between frames; −1 when none is.
    private int stripBand = -1;
    private bool stripBold;
    private int stripRow;
    private Texture2D stripTexture;
    private readonly List<Line> lines = new();
    private readonly int[] codepoints = Codepoints();
    // The font files as read by .NET (the native loader's own file access fails on some paths, such
    // as non-ASCII user folders on Windows); empty when a file is missing.
    private byte[] regularFile = Array.Empty<byte>();
    private byte[] boldFile = Array.Empty<byte>();
    private bool allBold;

    private readonly record struct Line(int Start, int End, float Width, bool BoldAtStart);

    /// <summary>How many font sizes have been made and uploaded so far (the render bench reports it).</summary>
    public int SizesMade { get; private set; }

    /// <summary>
    /// Clips the glyphs and adds them to the widgets' batch; set by the widget renderer, through which
    /// all text is drawn (drawn any other way, it would come out of order with the batch).
    /// </summary>
    public QuadClipper? Clipper { get; set; }

    /// <summary>
    /// The widgets' picture atlas, set by the widget renderer: glyphs drawn go into it as they are
    /// first drawn, so a label costs no change of texture between the panels around it.
    /// </summary>
    public PictureCache? Pictures { get; set; }

    /// <summary>Where a glyph lies in its atlas and how it sits on the line, at the atlas's size.</summary>
    private readonly record struct GlyphInfo(float Advance, Rectangle Source, Vector2 Offset);

    /// <summary>
    /// One loaded atlas and its glyphs (by <see cref="Slot"/>); the outlines, when made, lie one atlas
    /// width to the right. Every size's face is made with the renderer, so a size drawn for the first
    /// time, as text grows, makes no garbage.
    /// </summary>
    private sealed unsafe class FontFace
    {
        public Font Font;
        public bool Loaded;
        public readonly GlyphInfo[] Glyphs = new GlyphInfo[Slots];
        public readonly bool[] Has = new bool[Slots];
        public GlyphInfo Fallback;
        public float OutlineShift;
        public bool HasOutlines => OutlineShift > 0;
        /// <summary>The font texture's texels, kept to copy glyphs into the picture atlas; null for the built-in font.</summary>
        public ushort* Texels;
        public int TexelsWidth, TexelsHeight;
        /// <summary>Where each glyph, and its outline, lies in the picture atlas (empty: not there yet), as of <see cref="AtlasGeneration"/>.</summary>
        public readonly Rectangle[] InAtlas = new Rectangle[Slots];
        public readonly Rectangle[] OutlineInAtlas = new Rectangle[Slots];
        public int AtlasGeneration;
    }

    public void Load(string fontDir)
    {
        regularFile = Read(Path.Combine(fontDir, "DejaVuSans.ttf"));
        boldFile = Read(Path.Combine(fontDir, "DejaVuSans-Bold.ttf"));
        if (worker != null) return;
        stopping = false;
        worker = new Thread(Work) { IsBackground = true, Name = "font sizes", Priority = ThreadPriority.BelowNormal };
        worker.Start();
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

    private static FontFace[] Faces()
    {
        var faces = new FontFace[Bands.Length];
        for (var i = 0; i < faces.Length; i++) faces[i] = new FontFace();
        return faces;
    }

    /// <summary>Beyond Latin-1, the few signs the game's texts use (dashes, quotes, arrows, stars, marks), in order.</summary>
    private static readonly int[] Signs = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715 };

    private static readonly int Slots = 256 + Signs.Length;

    /// <summary>A codepoint's place in a face's glyph table: Latin-1 as it is, then the signs; −1 for any other.</summary>
    internal static int Slot(int c)
    {
        if (c < 256) return c >= 0 ? c : -1;
        var i = Array.BinarySearch(Signs, c);
        return i >= 0 ? 256 + i : -1;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Signs);
        return list.Distinct().ToArray();
    }

    private static int BandOf(float pixelSize)
    {
        for (var i = 0; i < Bands.Length; i++)
            if (Bands[i] >= pixelSize * 0.98f) return i;
        return Bands.Length - 1;
    }

    private FontFace Face(bool isBold, float pixelSize)
    {
        var band = BandOf(pixelSize);
        var faces = isBold ? bold : regular;
        var face = faces[band];
        if (face.Loaded) return face;

        // A size not made yet is made on the worker and uploaded between frames; until then the
        // nearest made size stands in, scaled, so text that grows (a popping damage number) never
        // stalls a frame. With nothing close enough it is made here and now.
        var states = isBold ? boldStates : regularStates;
        var standIn = StandIn(faces, band);
        if (standIn >= 0 && worker != null)
        {
            if (Interlocked.CompareExchange(ref states[band], Requested, None) == None) wake.Set();
            return faces[standIn];
        }
        MakeNow(isBold, band);
        return face;
    }

    /// <summary>
    /// The band whose face may stand in for <paramref name="band"/> while that is made: the nearest
    /// larger made one (drawn smaller it stays sharp), else a smaller one at most a third below the
    /// size asked for; −1 when none is close enough.
    /// </summary>
    internal static int StandIn(ReadOnlySpan<bool> loaded, int band)
    {
        for (var i = band + 1; i < loaded.Length; i++)
            if (loaded[i]) return i;
        for (var i = band - 1; i >= 0 && Bands[i] * 1.5f >= Bands[band]; i--)
            if (loaded[i]) return i;
        return -1;
    }

    private static int StandIn(FontFace[] faces, int band)
    {
        Span<bool> loaded = stackalloc bool[Bands.Length];
        for (var i = 0; i < faces.Length; i++) loaded[i] = faces[i].Loaded;
        return StandIn(loaded, band);
    }

    /// <summary>
    /// Uploads one size the worker has finished (one a frame, so uploads stay small). Called between
    /// frames, before any text is measured, so a line is measured and drawn with the same face.
    /// </summary>
    public void BeginFrame()
    {
        if (stripBand >= 0)
        {
            UploadStrips(all: false);
            return;
        }
        for (var b = 0; b < 2; b++)
        {
            var states = b == 1 ? boldStates : regularStates;
            for (var band = 0; band < Bands.Length; band++)
                if (Volatile.Read(ref states[band]) == Made && !(b == 1 ? bold : regular)[band].Loaded)
                {
                    StartStrips(b == 1, band);
                    return;
                }
        }
    }

    /// <summary>Rows of an atlas sent a frame: a large atlas goes up over a few frames, none of them long.</summary>
    private const int StripBytes = 128 * 1024;

    /// <summary>Makes an empty texture for a made band and sends its first rows.</summary>
    private unsafe void StartStrips(bool isBold, int band)
    {
        var made = (isBold ? preparedBold : preparedRegular)[band];
        var id = made.Made ? Rlgl.LoadTexture(null, 2 * made.Width, made.Height, PixelFormat.UncompressedGrayAlpha, 1) : 0;
        if (id == 0)
        {
            Install(isBold, band);
            return;
        }
        stripTexture = new Texture2D { Id = id, Width = 2 * made.Width, Height = made.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        stripBand = band;
        stripBold = isBold;
        stripRow = 0;
        UploadStrips(all: false);
    }

    /// <summary>Sends the next rows of the atlas going up (or all that are left), installing the face when the last are in.</summary>
    private unsafe void UploadStrips(bool all)
    {
        var made = (stripBold ? preparedBold : preparedRegular)[stripBand];
        var rowBytes = 2 * made.Width * 2;
        var rows = Math.Min(all ? made.Height : Math.Max(1, StripBytes / rowBytes), made.Height - stripRow);
        Rlgl.UpdateTexture(stripTexture.Id, 0, stripRow, 2 * made.Width, rows, PixelFormat.UncompressedGrayAlpha, made.Pixels + (long)stripRow * rowBytes);
        stripRow += rows;
        if (stripRow < made.Height) return;
        var band = stripBand;
        stripBand = -1;
        Install(stripBold, band, stripTexture);
    }

    /// <summary>Makes the size on this thread, or waits for the worker when it is making it already.</summary>
    private void MakeNow(bool isBold, int band)
    {
        if (stripBand == band && stripBold == isBold)
        {
            UploadStrips(all: true);
            return;
        }
        var states = isBold ? boldStates : regularStates;
        if (Claim(states, band)) Rasterize(isBold, band);
        var spin = new SpinWait();
        while (Volatile.Read(ref states[band]) != Made) spin.SpinOnce();
        Install(isBold, band);
    }

    /// <summary>Rasterises a band whose state this thread has set to making, then marks it made.</summary>
    private void Rasterize(bool isBold, int band)
    {
        var file = isBold ? boldFile : regularFile;
        (isBold ? preparedBold : preparedRegular)[band] = file.Length > 0 ? Rasterize(file, Bands[band], codepoints) : default;
        Volatile.Write(ref (isBold ? boldStates : regularStates)[band], Made);
    }

    /// <summary>Uploads a made band (the window's thread) and reads its glyphs into the face.</summary>
    private unsafe void Install(bool isBold, int band, Texture2D uploaded = default)
    {
        var face = (isBold ? bold : regular)[band];
        var prepared = isBold ? preparedBold : preparedRegular;
        var made = prepared[band];
        prepared[band] = default;
        if (!made.Made || !Upload(face, made, uploaded)) face.Font = Raylib.GetFontDefault();
        var pad = face.Font.GlyphPadding;
        for (var i = 0; i < face.Font.GlyphCount; i++)
        {
            var g = face.Font.Glyphs[i];
            var rec = face.Font.Recs[i];
            var slot = Slot(g.Value);
            if (slot < 0) continue;
            face.Has[slot] = true;
            face.Glyphs[slot] = new GlyphInfo(
                g.AdvanceX != 0 ? g.AdvanceX : rec.Width,
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2(g.OffsetX - pad, g.OffsetY - pad));
        }
        face.Fallback = face.Has[Fallback] ? face.Glyphs[Fallback] : new GlyphInfo(face.Font.BaseSize / 2f, default, default);
        face.Loaded = true;
        SizesMade++;
    }

    /// <summary>The worker: makes the sizes drawing has asked for, one after another, until disposed.</summary>
    private void Work()
    {
        while (true)
        {
            wake.WaitOne();
            if (stopping) return;
            for (var b = 0; b < 2; b++)
            {
                var states = b == 1 ? boldStates : regularStates;
                for (var band = 0; band < Bands.Length && !stopping; band++)
                    if (Interlocked.CompareExchange(ref states[band], Making, Requested) == Requested)
                        Rasterize(b == 1, band);
            }
        }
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

    // This thread makes the size: nobody has begun it, or it is only asked for.
    private static bool Claim(int[] states, int band) =>
        Interlocked.CompareExchange(ref states[band], Making, None) == None
        || Interlocked.CompareExchange(ref states[band], Making, Requested) == Requested;

    private void PrepareFace(bool isBold, float pixelSize)
    {
        var band = BandOf(pixelSize);
        var states = isBold ? boldStates : regularStates;
        if ((isBold ? boldFile : regularFile).Length == 0 || (isBold ? bold : regular)[band].Loaded) return;
        if (Claim(states, band)) Rasterize(isBold, band);
    }

    /// <summary>Room around each glyph in the atlas: the outline grows into it.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// A size's glyphs and their atlas (glyphs beside outlines), made in memory and not yet uploaded;
    /// all of it outside the collected heap, freed once it is on the graphics card.
    /// </summary>
    private unsafe struct Rasterized
    {
        public Raylib_cs.GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public byte* Pixels;
        public int Size, Count, Width, Height;
        public readonly bool Made => Glyphs != null;
    }

    /// <summary>
    /// Rasterises the glyphs at <paramref name="size"/> pixels and packs them into one atlas twice as
    /// wide as the glyphs need: the left half holds the glyphs, the right half the same glyphs grown
    /// by the outline's width (the largest coverage around each pixel), both white to be tinted.
    /// Only memory is touched, so this may run on any thread. Null when the file gives no glyphs.
    /// </summary>
    private static unsafe Rasterized Rasterize(byte[] file, int size, int[] codepoints)
    {
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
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
        NativeMemory.Free(made.Pixels);
    }

    /// <summary>
    /// Uploads the atlas (the window's thread), unless <paramref name="uploaded"/> already holds it,
    /// and makes the font of it; false, with nothing kept, when that fails.
    /// </summary>
    private static unsafe bool Upload(FontFace face, Rasterized made, Texture2D uploaded)
    {
        var texture = uploaded.Id != 0 ? uploaded
            : Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = made.Pixels, Width = 2 * made.Width, Height = made.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        face.Font = new Font { BaseSize = made.Size, GlyphCount = made.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = made.Recs, Glyphs = made.Glyphs };
        if (texture.Id == 0)
        {
            NativeMemory.Free(made.Pixels);
            Raylib.UnloadFont(face.Font);
            return false;
        }
        // Kept while the size's glyphs fit the picture atlas: they are copied out of them into it as
        // they are first drawn. Larger sizes are drawn from their own texture alone.
        if (made.Size + 2 * GlyphPadding <= PictureCache.MaxGlyph)
        {
            face.Texels = (ushort*)made.Pixels;
            face.TexelsWidth = 2 * made.Width;
            face.TexelsHeight = made.Height;
            face.AtlasGeneration = -1;
        }
        else NativeMemory.Free(made.Pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        face.OutlineShift = made.Width;
        return true;
    }

    /// <summary>
    /// The glyphs (grey and alpha pairs, <paramref name="w"/> × <paramref name="h"/>) beside the same
    /// glyphs grown by <paramref name="width"/> pixels. Growing is a square maximum taken in two
    /// passes, across then down, row by row; the glyphs' padding keeps rows from reaching each other.
    /// </summary>
    private static unsafe byte* Outlined(ReadOnlySpan<byte> grayAlpha, int w, int h, int width)
    {
        var alpha = new Span<byte>(NativeMemory.Alloc((nuint)(w * h)), w * h);
        var across = new Span<byte>(NativeMemory.Alloc((nuint)(w * h)), w * h);
        var row = new Span<byte>(NativeMemory.Alloc((nuint)w), w);
        for (var i = 0; i < w * h; i++) alpha[i] = grayAlpha[2 * i + 1];
        for (var y = 0; y < h; y++)
        {
            var src = alpha.Slice(y * w, w);
            var dst = across.Slice(y * w, w);
            src.CopyTo(dst);
            for (var s = 1; s <= width; s++)
            {
                MaxInto(dst[s..], src[..^s]);
                MaxInto(dst[..^s], src[s..]);
            }
        }
        var combined = (byte*)NativeMemory.Alloc((nuint)(2 * w * h * 2));
        var pairs = new Span<ushort>(combined, 2 * w * h);
        for (var y = 0; y < h; y++)
        {
            across.Slice(y * w, w).CopyTo(row);
            for (int k = Math.Max(0, y - width), e = Math.Min(h - 1, y + width); k <= e; k++)
                if (k != y) MaxInto(row, across.Slice(k * w, w));
            var line = pairs.Slice(y * 2 * w, 2 * w);
            // Grey 255 and the coverage as alpha, in memory order (every supported system is little-endian).
            for (var x = 0; x < w; x++)
            {
                line[x] = (ushort)(0xFF | alpha[y * w + x] << 8);
                line[w + x] = (ushort)(0xFF | row[x] << 8);
            }
        }
        fixed (byte* a = alpha) NativeMemory.Free(a);
        fixed (byte* g = across) NativeMemory.Free(g);
        fixed (byte* r = row) NativeMemory.Free(r);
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

    /// <summary>The slot a character is drawn from: its own, else the fallback's; −1 when the face has neither.</summary>
    private static int SlotOf(int c, FontFace face)
    {
        var slot = Slot(c);
        return slot >= 0 && face.Has[slot] ? slot : face.Has[Fallback] ? Fallback : -1;
    }

    private static GlyphInfo GlyphOf(int c, FontFace face)
    {
        var slot = SlotOf(c, face);
        return slot >= 0 ? face.Glyphs[slot] : face.Fallback;
    }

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

    private unsafe void DrawLine(string text, Line line, Vector2 origin, float pixelSize, float spacing, RlColor color, bool outlines)
    {
        var isBold = line.BoldAtStart;
        var face = Face(isBold, pixelSize);
        var k = pixelSize / face.Font.BaseSize;
        var x = origin.X;
        for (var i = line.Start; i < line.End;)
        {
            if (Tag(text, i, ref isBold, out var skip))
            {
                i += skip;
                face = Face(isBold, pixelSize);
                k = pixelSize / face.Font.BaseSize;
                continue;
            }
            var c = CodepointAt(text, i, out var width);
            i += width;
            if (c == '\r') continue;
            var slot = SlotOf(c, face);
            var g = slot >= 0 ? face.Glyphs[slot] : face.Fallback;
            if (c != ' ' && g.Source.Width > 0 && Clipper != null)
            {
                var source = g.Source;
                if (outlines) source.X += face.OutlineShift;
                var target = new Rectangle(x + g.Offset.X * k, origin.Y + g.Offset.Y * k, g.Source.Width * k, g.Source.Height * k);
                if (Pictures != null && slot >= 0 && face.Texels != null && source.Width <= PictureCache.MaxGlyph && source.Height <= PictureCache.MaxGlyph)
                {
                    var placed = InAtlas(face, slot, outlines, source);
                    Clipper.Draw(Pictures.Atlas, placed, target, color);
                }
                else Clipper.Draw(face.Font.Texture, source, target, color);
            }
            x += g.Advance * k + spacing;
        }
    }

    /// <summary>The glyph's (or its outline's) place in the picture atlas, copied there when it is not there yet.</summary>
    private unsafe Rectangle InAtlas(FontFace face, int slot, bool outline, Rectangle source)
    {
        var pictures = Pictures!;
        Follow(face, pictures);
        var table = outline ? face.OutlineInAtlas : face.InAtlas;
        if (table[slot].Width > 0) return table[slot];
        var placed = pictures.PackGlyph(face.Texels, face.TexelsWidth, face.TexelsHeight, source);
        // Packing it may have begun the atlas again to make room.
        Follow(face, pictures);
        table[slot] = placed;
        return placed;
    }

    /// <summary>Forgets the places a face kept in an atlas that has since begun again (or is another's).</summary>
    private static void Follow(FontFace face, PictureCache pictures)
    {
        if (face.AtlasGeneration == pictures.Generation) return;
        Array.Clear(face.InAtlas);
        Array.Clear(face.OutlineInAtlas);
        face.AtlasGeneration = pictures.Generation;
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
        stopping = true;
        wake.Set();
        worker?.Join();
        worker = null;
        if (stripBand >= 0) Raylib.UnloadTexture(stripTexture);
        stripBand = -1;
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var faces in new[] { regular, bold })
            for (var i = 0; i < faces.Length; i++)
            {
                if (faces[i].Loaded && faces[i].Font.Texture.Id != builtIn) Raylib.UnloadFont(faces[i].Font);
                unsafe
                {
                    if (faces[i].Texels != null) NativeMemory.Free(faces[i].Texels);
                }
                faces[i] = new FontFace();
            }
        foreach (var prepared in new[] { preparedRegular, preparedBold })
            for (var i = 0; i < prepared.Length; i++)
            {
                if (prepared[i].Made) Release(prepared[i]);
                prepared[i] = default;
            }
        Array.Clear(regularStates);
        Array.Clear(boldStates);
    }
}
