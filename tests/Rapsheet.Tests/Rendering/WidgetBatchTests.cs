/*
 * Checks how UiBatch gathers quads into vertices and draw runs, and how QuadClipper trims a quad
 * before it reaches the batch. The tests work on plain data: textures are bare ids with sizes, and
 * results are read back from Ranges, QuadCount and Vertices. Begin has to come first, because it
 * empties what the previous frame gathered. Draw order is kept throughout, so a later quad starts
 * a new run when its texture, fill or scissor differs from the one before it.
 */
using Rapsheet.Desktop;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Tests.Rendering;

public class WidgetBatchTests
{
    /// <summary>
    /// The size matters as much as the id: texture coordinates are pixels divided by 100 across and
    /// 200 down.
    /// </summary>
    private static readonly Texture2D Atlas = new() { Id = 7, Width = 100, Height = 200 };
    private static readonly Texture2D Font = new() { Id = 9, Width = 64, Height = 64 };
    private static readonly Rectangle Source = new(10, 20, 30, 40);

    [Fact]
    public void Quads_are_drawn_in_order_as_one_run_per_texture_and_scissor()
    {
        using var batch = new UiBatch();
        batch.Begin(1280, 720);
        void Quad(Texture2D t) => batch.Quad(t, Source, new Rectangle(0, 0, 10, 10), RlColor.White);
        Quad(Atlas);
        Quad(Atlas);
        Quad(Font);
        Quad(Atlas);
        batch.Scissor(1, 2, 3, 4);
        Quad(Atlas);
        Quad(Atlas);
        batch.Scissor(1, 2, 3, 5);
        Quad(Atlas);
        batch.EndScissor();
        Quad(Atlas);

        var runs = batch.Ranges.ToArray().Select(r => (r.Texture, r.First, r.Count, r.Scissored, r.Height)).ToArray();
        // First counts quads, not vertices. The second Atlas run is not merged with the first,
        // since Font was drawn between them and merging would change what covers what. The last
        // run still carries height 5, but Scissored is false.
        Assert.Equal(new[]
        {
            (7u, 0, 2, false, 0), (9u, 2, 1, false, 0), (7u, 3, 1, false, 0),
            (7u, 4, 2, true, 4), (7u, 6, 1, true, 5), (7u, 7, 1, false, 5),
        }, runs);
        Assert.Equal(8, batch.QuadCount);

        batch.Begin(1280, 720);
        Assert.Equal(0, batch.QuadCount);
        Assert.True(batch.Ranges.IsEmpty);
    }

    [Fact]
    public void Large_plain_rectangles_are_runs_of_their_own_opaque_ones_unblended_and_small_ones_stay_with_the_texture()
    {
        using var batch = new UiBatch();
        batch.Begin(1280, 720);
        var white = new Rectangle(1, 1, 2, 2);
        var see = new RlColor(20, 30, 40, 200);
        batch.Rect(Atlas, white, new Rectangle(0, 0, 200, 300), see);
        batch.Rect(Atlas, white, new Rectangle(0, 0, 300, 200), see);
        batch.Rect(Atlas, white, new Rectangle(0, 0, 300, 200), RlColor.Black);
        batch.Rect(Atlas, white, new Rectangle(10, 10, 40, 20), see);
        batch.Quad(Atlas, Source, new Rectangle(10, 10, 40, 20), see);
        // 64 by 64 still gets a plain run, while 63 by 64 on the next call falls back to the
        // texture.
        batch.Rect(Atlas, white, new Rectangle(0, 0, 64, 64), RlColor.White);
        batch.Rect(Atlas, white, new Rectangle(0, 0, 63, 64), RlColor.White);

        var runs = batch.Ranges.ToArray().Select(r => (r.Texture, r.Fill, r.Count)).ToArray();
        Assert.Equal(new[] { (0u, UiBatch.Fill.Flat, 2), (0u, UiBatch.Fill.Opaque, 1), (7u, UiBatch.Fill.Textured, 2), (0u, UiBatch.Fill.Opaque, 1), (7u, UiBatch.Fill.Textured, 1) }, runs);
        // A small one is the white patch, tinted, among the textured quads.
        Assert.Equal((0.01f, 0.005f), (batch.Vertices[12].U, batch.Vertices[12].V));
    }

    [Fact]
    public void A_quad_is_laid_down_as_raylib_draws_one_and_a_clip_cuts_its_texels_in_proportion()
    {
        using var batch = new UiBatch();
        var clipper = new QuadClipper(batch);
        batch.Begin(1280, 720);
        var red = new RlColor(200, 10, 20, 128);
        clipper.Draw(Atlas, Source, new Rectangle(5, 6, 60, 80), red);
        // The right half and the top quarter cut away.
        clipper.Set(new Rectangle(0, 26, 35, 1000));
        clipper.Draw(Atlas, Source, new Rectangle(5, 6, 60, 80), red);
        // Wholly outside the clip: nothing.
        clipper.Draw(Atlas, Source, new Rectangle(40, 6, 60, 80), red);

        var v = batch.Vertices.ToArray().Select(p => (p.X, p.Y, p.U, p.V)).ToArray();
        Assert.Equal(8, v.Length);
        // Top left, bottom left, bottom right, top right.
        Assert.Equal(new[] { (5f, 6f, 0.1f, 0.1f), (5f, 86f, 0.1f, 0.3f), (65f, 86f, 0.4f, 0.3f), (65f, 6f, 0.4f, 0.1f) }, v[..4]);
        // The quad spans x 5 to 65 and y 6 to 86, and the clip leaves 5 to 35 and 26 to 86. Half
        // the width is kept, so U ends at 0.25 instead of 0.4; a quarter of the height is lost
        // from the top, so V starts at 0.15 instead of 0.1.
        Assert.Equal(new[] { (5f, 26f, 0.1f, 0.15f), (5f, 86f, 0.1f, 0.3f), (35f, 86f, 0.25f, 0.3f), (35f, 26f, 0.25f, 0.15f) }, v[4..]);
        Assert.All(batch.Vertices.ToArray(), p => Assert.Equal(red, p.Color));
    }
}
