/*
 * Compares the corner pixels that PictureCache.Disc writes directly with the same disc or ring
 * rasterized as a picture, byte for byte.
 */
using Rapsheet.Desktop;
using Rapsheet.Engine.Widgets.Pictures;

namespace Rapsheet.Tests.Rendering;

public class PanelCornerTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 0)]
    [InlineData(26, 0)]
    [InlineData(12, 3)]
    [InlineData(40, 1)]
    public void A_corner_made_in_place_has_the_pixels_of_the_same_disc_or_ring_drawn_as_a_picture(int radius, int border)
    {
        var glyph = new Glyph();
        if (border == 0) glyph.Add(Shape.Circle(50, 50, 50));
        else
        {
            // Converts border pixels to units of a picture 100 wide: radius 12 and border 3 give
            // 12.5. The ring's middle line then lies at 43.75, so its outer edge stays at 50.
            var b = border * 50f / radius;
            glyph.Add(Shape.Ring(50, 50, 50 - b / 2, b));
        }
        var expected = PictureRasterizer.Rasterize(new Picture((glyph, Color.White)), 2 * radius);

        // Into a larger, used buffer, as the cache hands it on.
        var made = new byte[expected.Length + 64];
        // Old contents must not show through, so Disc has to write the empty pixels too.
        Array.Fill(made, (byte)99);
        PictureCache.Disc(radius, border, made);
        Assert.Equal(expected, made.AsSpan(0, expected.Length).ToArray());
    }
}
