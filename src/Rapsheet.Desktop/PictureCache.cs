using Rapsheet.Engine;
using Rapsheet.Engine.Widgets.Pictures;
using Raylib_cs;

namespace Rapsheet.Desktop;

/// <summary>
/// The named pictures, rasterised at the exact pixel size they are drawn at (so icons stay crisp at
/// every window size), the discs and rings that give rounded panels smooth corners, and a white
/// patch for plain rectangles, and the glyphs text has drawn — all packed into one atlas texture, so
/// a screen of panels, icons and labels draws without switching textures. Pictures too big for the atlas get textures of their own.
/// When the atlas is full it doubles, and at its largest starts over; what is still drawn is packed
/// again as it is asked for. A new size is rasterised into a reused buffer, so a panel or an icon
/// that grows or shrinks makes no garbage.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    // The atlas starts small (the menu's pictures fit) and doubles as screens ask for more; a large
    // empty texture is slow to make with a software driver, and the first frame waits for it.
    private const int FirstAtlasSize = 512;
    private const int MaxAtlasSize = 2048;
    private const int Gap = 2;                 // between entries, so filtering never reads a neighbour
    private const int MaxPacked = 256;
    private const int MaxSize = 1024;
    private const int Limit = 64;              // own textures kept before the least used go
    private static readonly Rectangle WhitePatch = new(1, 1, 2, 2);
    private static readonly byte[] WhiteTexels = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();

    private readonly Dictionary<(string Name, int Size), Rectangle> packed = new(512);
    private readonly Dictionary<(int Radius, int Border), Rectangle> corners = new(256);
    private readonly Dictionary<(string Name, int Size), Entry> large = new(Limit * 2);
    private readonly Dictionary<(string Name, int Size), byte[]> prepared = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<(string, int)> evict = new();
    private readonly List<int> discsWanted = new(16);
    private readonly ShelfPacker packer = new(FirstAtlasSize, FirstAtlasSize, Gap);
    private int atlasSize = FirstAtlasSize;
    private Texture2D atlas;
    private int frame;
    /// <summary>The picture or corner being made, and the same with a clear texel round it: room for the largest packed one.</summary>
    private readonly byte[] pixels = new byte[MaxPacked * MaxPacked * 4];
    private readonly byte[] ringed = new byte[(MaxPacked + 2) * (MaxPacked + 2) * 4];
    private byte[] largePixels = Array.Empty<byte>();
    // The widgets' batch, sent before the atlas changes under what it holds.
    private readonly UiBatch batch;

    public PictureCache(UiBatch batch) => this.batch = batch;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    /// <summary>The atlas, made on first use (it needs the window's graphics context).</summary>
    public Texture2D Atlas
    {
        get
        {
            if (atlas.Id == 0) CreateAtlas(atlasSize);
            return atlas;
        }
    }

    /// <summary>Four white texels in the atlas: a plain rectangle is the atlas tinted over them.</summary>
    public Rectangle White => WhitePatch;

    /// <summary>How many pictures and corners have been packed or uploaded so far (the render bench reports it).</summary>
    public int Made { get; private set; }

    public void BeginFrame()
    {
        frame++;
        foreach (var radius in discsWanted)
            if (!corners.ContainsKey((radius, 0)))
            {
                Disc(radius, 0, pixels);
                corners[(radius, 0)] = Pack(pixels, 2 * radius);
            }
        discsWanted.Clear();
        if (large.Count > Limit) EvictLarge();
    }

    /// <summary>
    /// The picture's texture and the part of it to draw at <paramref name="size"/> pixels; false (and
    /// logged once) when no picture has the name. Above 64 pixels the picture is made at the next
    /// multiple of 8 and drawn a touch smaller, so that an icon that grows and shrinks does not make
    /// a new one every frame.
    /// </summary>
    public bool TryGet(PictureLibrary library, string name, int size, out Texture2D texture, out Rectangle source)
    {
        size = Stepped(size);
        if (size <= MaxPacked && packed.TryGetValue((name, size), out source))
        {
            texture = Atlas;
            return true;
        }
        if (large.TryGetValue((name, size), out var e))
        {
            e.LastUsed = frame;
            texture = e.Texture;
            source = new Rectangle(0, 0, size, size);
            return true;
        }
        if (!library.TryGet(name, out var picture))
        {
            if (reportedMissing.Add(name)) Log.Warning($"no picture named '{name}': drawing a plain frame in its place");
            texture = default;
            source = default;
            return false;
        }
        if (!prepared.Remove((name, size), out var rgba))
        {
            if (size > MaxPacked && largePixels.Length < size * size * 4) largePixels = new byte[MaxSize * MaxSize * 4];
            rgba = size <= MaxPacked ? pixels : largePixels;
            PictureRasterizer.Rasterize(picture, size, rgba);
        }
        if (size <= MaxPacked)
        {
            source = Pack(rgba, size);
            packed[(name, size)] = source;
            texture = atlas;
            return true;
        }
        Made++;
        e = new Entry { Texture = Upload(rgba, size), LastUsed = frame };
        large[(name, size)] = e;
        texture = e.Texture;
        source = new Rectangle(0, 0, size, size);
        return true;
    }

    private static int Stepped(int size)
    {
        size = Math.Clamp(size, 1, MaxSize);
        return size > 64 ? Math.Min(MaxSize, (size + 7) / 8 * 8) : size;
    }

    /// <summary>
    /// Rasterises, on the calling thread, the picture that <see cref="TryGet"/> will ask for at this
    /// size, so that it is then only uploaded: the window's first frame does not wait for it. Never
    /// called while pictures are drawn.
    /// </summary>
    public void Prepare(PictureLibrary library, string name, int size)
    {
        size = Stepped(size);
        if (packed.ContainsKey((name, size)) || large.ContainsKey((name, size)) || prepared.ContainsKey((name, size))) return;
        if (library.TryGet(name, out var picture)) prepared[(name, size)] = PictureRasterizer.Rasterize(picture, size);
    }

    /// <summary>
    /// A white disc of about <paramref name="radius"/> pixels, or a ring <paramref name="border"/>
    /// pixels wide inside it: its square in the atlas, to be drawn at the size asked for. Small
    /// corners are made at their size; larger ones at steps of 2 or 4 pixels and drawn a touch
    /// smaller, so a panel that grows or shrinks does not make a new corner every frame.
    /// </summary>
    public Rectangle Corner(int radius, int border)
    {
        radius = Math.Clamp(radius, 1, MaxPacked / 2);
        if (border <= 0) radius = radius <= 12 ? radius : radius <= 32 ? (radius + 1) / 2 * 2 : Math.Min(MaxPacked / 2, (radius + 3) / 4 * 4);
        if (corners.TryGetValue((radius, border), out var r)) return r;
        // A disc not made yet (a gauge shrinking) is drawn from a slightly larger one this frame and
        // made before the next draws anything: writing into the atlas in the middle of the widgets
        // would make the driver wait for what it has queued.
        if (border == 0 && LargerDisc(radius, out r))
        {
            if (!discsWanted.Contains(radius)) discsWanted.Add(radius);
            return r;
        }
        Disc(radius, border >= radius ? 0 : border, pixels);
        r = Pack(pixels, 2 * radius);
        corners[(radius, border)] = r;
        return r;
    }

    /// <summary>The smallest made disc larger than <paramref name="radius"/> by at most half, which drawn smaller looks the same.</summary>
    private bool LargerDisc(int radius, out Rectangle r)
    {
        r = default;
        var best = int.MaxValue;
        foreach (var (key, rect) in corners)
            if (key.Border == 0 && key.Radius > radius && 2 * key.Radius <= 3 * radius && key.Radius < best)
            {
                best = key.Radius;
                r = rect;
            }
        return best != int.MaxValue;
    }

    /// <summary>
    /// A white disc <c>2 × radius</c> pixels across, or a ring <paramref name="border"/> pixels wide
    /// inside its edge when that is above 0, as straight-alpha RGBA: each pixel covered by how far its
    /// centre lies inside the edge, over a pixel's width. Worked in a square of 100 units, as
    /// pictures are, so that a corner's edge matches a round picture's.
    /// </summary>
    internal static void Disc(int radius, int border, Span<byte> rgba)
    {
        var size = 2 * radius;
        var unit = 100f / size;
        var width = border * 50f / radius;
        var middle = 50 - width / 2;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var fromCentre = Vector2.Distance(new Vector2((x + 0.5f) * unit, (y + 0.5f) * unit), new Vector2(50, 50));
                var outside = border > 0 ? MathF.Abs(fromCentre - middle) - width / 2 : fromCentre - 50;
                var o = (y * size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)Math.Clamp((int)MathF.Round(Math.Clamp(0.5f - outside / unit, 0f, 1f) * 255), 0, 255);
            }
    }

    private Rectangle Pack(byte[] rgba, int size) => Pack(rgba, size, size);

    private unsafe Rectangle Pack(byte[] rgba, int width, int height)
    {
        _ = Atlas;
        Made++;
        if (!packer.TryPlace(width, height, out var x, out var y))
        {
            // Full: a larger atlas, or at the largest, start over. Either way what was batched with the
            // old contents goes out first, and what is still drawn is packed again as it is asked for.
            batch.Flush();
            Rlgl.DrawRenderBatchActive();
            packed.Clear();
            corners.Clear();
            Generation = Interlocked.Increment(ref lastGeneration);
            if (atlasSize < MaxAtlasSize)
            {
                Raylib.UnloadTexture(atlas);
                CreateAtlas(atlasSize * 2);
            }
            else
            {
                packer.Reset();
                PackWhite();
            }
            packer.TryPlace(width, height, out x, out y);
        }
        // Written with a clear texel all round, inside the gap to its neighbours: the atlas is never
        // cleared as a whole, so this is what filtering at the entry's edge reads.
        int x0 = Math.Max(x - 1, 0), y0 = Math.Max(y - 1, 0);
        int x1 = Math.Min(x + width + 1, atlasSize), y1 = Math.Min(y + height + 1, atlasSize);
        // The clear ring round the entry; the rows between are overwritten next.
        Array.Clear(ringed, 0, (x1 - x0) * (y1 - y0) * 4);
        for (var row = 0; row < height; row++)
            rgba.AsSpan(row * width * 4, width * 4).CopyTo(ringed.AsSpan(((y - y0 + row) * (x1 - x0) + x - x0) * 4));
        fixed (byte* p = ringed) Rlgl.UpdateTexture(atlas.Id, x0, y0, x1 - x0, y1 - y0, PixelFormat.UncompressedR8G8B8A8, p);
        return new Rectangle(x, y, width, height);
    }

    /// <summary>The largest glyph, padding included, that is copied into the atlas; larger ones are drawn from their font's own texture.</summary>
    public const int MaxGlyph = 128;

    /// <summary>
    /// Counts the atlas's fresh starts (it grew, or began again at its largest): places handed out
    /// before the count changed are gone, and whoever keeps them asks again. Every cache draws from
    /// one count, so a place kept from one cache never looks current in another.
    /// </summary>
    public int Generation { get; private set; } = Interlocked.Increment(ref lastGeneration);

    private static int lastGeneration;

    /// <summary>
    /// Copies a glyph out of a font's texels (grey and alpha pairs, <paramref name="stride"/> pairs a
    /// row; the grey is white) into the atlas, so text draws from the same texture as the panels under
    /// it; its place in the atlas. At most <see cref="MaxGlyph"/> texels a side.
    /// </summary>
    public unsafe Rectangle PackGlyph(ushort* grayAlpha, int stride, int rows, Rectangle source)
    {
        int sx = (int)source.X, sy = (int)source.Y;
        int w = Math.Min((int)source.Width, MaxGlyph), h = Math.Min((int)source.Height, MaxGlyph);
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
            {
                int tx = sx + col, ty = sy + row;
                var a = tx >= 0 && ty >= 0 && tx < stride && ty < rows ? (byte)(grayAlpha[(long)ty * stride + tx] >> 8) : (byte)0;
                var o = (row * w + col) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = a;
            }
        return Pack(pixels, w, h);
    }

    private unsafe void CreateAtlas(int size)
    {
        // Made empty, with no pixels sent: the entries bring their own clear border (see Pack).
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        atlas = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0) return;
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        atlasSize = size;
        packer.Reset(size, size);
        PackWhite();
    }

    private unsafe void PackWhite()
    {
        // The white patch sits in the corner, 4 texels with a texel of white around the two used.
        packer.TryPlace(4, 4, out _, out _);
        fixed (byte* p = WhiteTexels) Rlgl.UpdateTexture(atlas.Id, 0, 0, 4, 4, PixelFormat.UncompressedR8G8B8A8, p);
    }

    private static unsafe Texture2D Upload(byte[] rgba, int size)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image
            {
                Data = p,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    private void EvictLarge()
    {
        // Drop what has not been drawn in the last few seconds.
        var before = frame - 300;
        evict.Clear();
        foreach (var (k, e) in large) if (e.LastUsed < before) evict.Add(k);
        foreach (var k in evict) { Raylib.UnloadTexture(large[k].Texture); large.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in large.Values) Raylib.UnloadTexture(e.Texture);
        large.Clear();
        if (atlas.Id != 0) Raylib.UnloadTexture(atlas);
        atlas = default;
        packed.Clear();
        corners.Clear();
        prepared.Clear();
        discsWanted.Clear();
        Generation = Interlocked.Increment(ref lastGeneration);
    }
}
