namespace Rapsheet.Engine.Widgets.Pictures;

/// <summary>
/// Turns a picture into RGBA pixels (straight alpha, top row first) at an exact size. Each pixel's
/// cover comes from the signed distance at its centre over one pixel of width, so edges are smooth
/// and as sharp as the pixel grid allows, without supersampling.
/// Into a buffer of the caller's it allocates nothing, once its scratch has grown to the size.
/// </summary>
public static class PictureRasterizer
{
    public static byte[] Rasterize(Picture picture, int size)
    {
        var pixels = new byte[size * size * 4];
        Rasterize(picture, size, pixels);
        return pixels;
    }

    public static void Rasterize(Picture picture, int size, Span<byte> rgba)
    {
        if (size <= 0) return;
        if (rgba.Length < size * size * 4) throw new ArgumentException("the pixel buffer is too small", nameof(rgba));
        var unit = 100f / size;                  // design units per pixel
        var accum = Scratch(ref accumScratch, size * size * 4);  // premultiplied
        accum.Clear();
        for (var layer = 0; layer < picture.Layers.Count; layer++)
        {
            var (glyph, color) = picture.Layers[layer];
            var steps = glyph.Steps;
            var bounds = Scratch(ref boundsScratch, steps.Count);
            for (var i = 0; i < steps.Count; i++) bounds[i] = steps[i].Shape.Bounds;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2((x + 0.5f) * unit, (y + 0.5f) * unit);
                    // Distances only matter within a pixel of an edge, so they are clamped to ±1 pixel;
                    // a point more than a pixel outside a shape's box is "far" without asking the shape.
                    var d = unit;
                    for (var i = 0; i < steps.Count; i++)
                    {
                        var (min, max) = bounds[i];
                        var far = p.X < min.X - unit || p.Y < min.Y - unit || p.X > max.X + unit || p.Y > max.Y + unit;
                        var sd = far ? unit : Math.Clamp(steps[i].Shape.Distance(p), -unit, unit);
                        d = steps[i].Cut ? MathF.Max(d, -sd) : MathF.Min(d, sd);
                    }
                    var cover = Math.Clamp(0.5f - d / unit, 0f, 1f);
                    if (cover <= 0) continue;
                    var a = cover * color.A;
                    var o = (y * size + x) * 4;
                    accum[o] = color.R * a + accum[o] * (1 - a);
                    accum[o + 1] = color.G * a + accum[o + 1] * (1 - a);
                    accum[o + 2] = color.B * a + accum[o + 2] * (1 - a);
                    accum[o + 3] = a + accum[o + 3] * (1 - a);
                }
        }
        for (var i = 0; i < size * size; i++)
        {
            var a = accum[i * 4 + 3];
            var o = i * 4;
            if (a <= 0) { rgba[o] = rgba[o + 1] = rgba[o + 2] = 255; rgba[o + 3] = 0; continue; }
            rgba[o] = ToByte(accum[o] / a);
            rgba[o + 1] = ToByte(accum[o + 1] / a);
            rgba[o + 2] = ToByte(accum[o + 2] / a);
            rgba[o + 3] = ToByte(a);
        }
    }

    [ThreadStatic] private static float[]? accumScratch;
    [ThreadStatic] private static (Vector2 Min, Vector2 Max)[]? boundsScratch;

    private static Span<T> Scratch<T>(ref T[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length) buffer = new T[length];
        return buffer.AsSpan(0, length);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
