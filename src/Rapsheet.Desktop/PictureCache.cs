using Rapsheet.Engine;
using Rapsheet.Engine.Widgets.Pictures;
using Raylib_cs;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Textures of the named pictures, rasterised at the exact pixel size they are drawn at (so icons
/// stay crisp at every window size), and the discs and rings that give rounded panels smooth
/// corners. Textures not drawn for a while are unloaded once the cache grows past its limit.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    private const int Limit = 400;
    private const int MaxSize = 1024;

    private readonly Dictionary<(string Name, int Size), Entry> pictures = new();
    private readonly Dictionary<(int Radius, int Border), Entry> corners = new();
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<(string, int)> evictPictures = new();
    private readonly List<(int, int)> evictCorners = new();
    private int frame;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int LastUsed;
    }

    public void BeginFrame()
    {
        frame++;
        if (pictures.Count + corners.Count > Limit) Evict();
    }

    /// <summary>
    /// The picture's texture for drawing at <paramref name="size"/> pixels; false (and logged once) when
    /// no picture has the name. Above 64 pixels the texture is made at the next multiple of 8 and drawn
    /// a touch smaller, so that an icon that grows and shrinks does not make a texture every frame.
    /// </summary>
    public bool TryGet(PictureLibrary library, string name, int size, out Texture2D texture)
    {
        size = Math.Clamp(size, 1, MaxSize);
        if (size > 64) size = Math.Min(MaxSize, (size + 7) / 8 * 8);
        if (pictures.TryGetValue((name, size), out var e))
        {
            e.LastUsed = frame;
            texture = e.Texture;
            return true;
        }
        if (!library.TryGet(name, out var picture))
        {
            if (reportedMissing.Add(name)) Log.Warning($"no picture named '{name}': drawing a plain frame in its place");
            texture = default;
            return false;
        }
        e = new Entry { Texture = Upload(PictureRasterizer.Rasterize(picture, size), size), LastUsed = frame };
        pictures[(name, size)] = e;
        texture = e.Texture;
        return true;
    }

    /// <summary>A white disc of <paramref name="radius"/> pixels, or a ring <paramref name="border"/> pixels wide inside that radius.</summary>
    public Texture2D Corner(int radius, int border)
    {
        if (corners.TryGetValue((radius, border), out var e))
        {
            e.LastUsed = frame;
            return e.Texture;
        }
        var size = 2 * radius;
        var glyph = new Glyph();
        if (border <= 0 || border >= radius) glyph.Add(Shape.Circle(50, 50, 50));
        else
        {
            var b = border * 50f / radius;
            glyph.Add(Shape.Ring(50, 50, 50 - b / 2, b));
        }
        e = new Entry { Texture = Upload(PictureRasterizer.Rasterize(new Picture((glyph, EngineColor.White)), size), size), LastUsed = frame };
        corners[(radius, border)] = e;
        return e.Texture;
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

    private void Evict()
    {
        // Drop what has not been drawn in the last few seconds.
        var before = frame - 300;
        evictPictures.Clear();
        foreach (var (k, e) in pictures) if (e.LastUsed < before) evictPictures.Add(k);
        foreach (var k in evictPictures) { Raylib.UnloadTexture(pictures[k].Texture); pictures.Remove(k); }
        evictCorners.Clear();
        foreach (var (k, e) in corners) if (e.LastUsed < before) evictCorners.Add(k);
        foreach (var k in evictCorners) { Raylib.UnloadTexture(corners[k].Texture); corners.Remove(k); }
    }

    public void Dispose()
    {
        foreach (var e in pictures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in corners.Values) Raylib.UnloadTexture(e.Texture);
        pictures.Clear();
        corners.Clear();
    }
}
