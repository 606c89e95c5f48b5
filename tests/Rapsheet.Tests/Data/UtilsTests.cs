/*
 * Checks the layer masks in Const and the small helpers of Utils for time, label text, shuffling,
 * angles and grid printing. Each test stands alone and needs no world; the edge cases are mostly
 * empty, single or null input.
 */
namespace Rapsheet.Tests.Data;

public class UtilsTests
{
    [Fact]
    public void Layer_masks_follow_the_layers()
    {
        // Each mask is a sum of single layer bits: 256 is bit 8, 768 is 256 + 512 and 1536 is 512
        // + 1024. The shared 512, bit 9, is the walls.
        Assert.Equal((256, 768, 1536), (Const.LAYER_MASK_ONLY_ENEMIES, Const.LAYER_MASK_ENEMIES_WITH_WALLS, Const.LAYER_MASK_HERO_WITH_WALLS));
    }

    /// <summary>
    /// Hours are dropped, not carried into the minutes: 3725 s is 1 h 2 min 5 s and reads 02:05.
    /// Fractions are cut off, so 59.9 does not round up to a minute.
    /// </summary>
    [Theory]
    [InlineData(75f, "01:15")]
    [InlineData(3725f, "02:05")]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    public void Seconds_read_as_minutes_and_seconds_without_hours(float seconds, string text) =>
        Assert.Equal(text, Utils.SecToMinWithSec(seconds));

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("[b]Rifle[/b][n]endless", "<b>Rifle</b>\nendless")]
    public void Data_markup_becomes_label_markup(string data, string label) =>
        Assert.Equal(label, Utils.GetString4UI(data));

    [Fact]
    public void Reverse_and_shuffle_keep_their_elements()
    {
        var odd = new[] { 1, 2, 3, 4, 5 };
        Utils.Reverse(odd);
        Assert.Equal(new[] { 5, 4, 3, 2, 1 }, odd);
        var single = new[] { 9 };
        Utils.Shuffle(single);
        Utils.Shuffle(Array.Empty<int>());
        Assert.Equal(new[] { 9 }, single);

        var random = new EngineRandom(3);
        var list = Enumerable.Range(0, 10).ToList();
        Utils.Shuffle(list, random);
        Assert.Equal(Enumerable.Range(0, 10), list.Order());
        var one = new List<int> { 1 };
        var before = new EngineRandom(3);
        // Shuffling one element must leave the generator untouched, so its next number equals the
        // first one of a fresh generator with the same seed.
        Utils.Shuffle(one, before);
        Assert.Equal(new EngineRandom(3).NextUInt(), before.NextUInt());   // no number was drawn
    }

    /// <summary>
    /// The angle grows from +z towards +x, and a point on the left gives 270 rather than -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0f)]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(-1, 0, 0, 270f)]
    [InlineData(0, 0, -1, 180f)]
    public void The_heading_towards_a_point_runs_from_0_to_360(float x, float y, float z, float degrees)
    {
        // From the direction +z at the origin... to a point: the turn about y that faces it.
        var angle = Utils.CalculateAngle360(Vector3.UnitZ, Vector3.UnitZ + new Vector3(x, y, z));
        Assert.Equal(degrees, angle, 0.01f);
    }

    [Fact]
    public void A_grid_prints_one_line_per_column()
    {
        using var log = Log.Capture();
        // The first index runs along the line and the second picks the line, so { 1, 2 } and { 3,
        // 4 } print as [1][3] above [2][4]. The null grid adds no message.
        Utils.Print(new[,] { { 1, 2 }, { 3, 4 } });
        Utils.Print(null);
        Assert.Equal(new[] { "[1][3]\n[2][4]\n" }, log.Messages);
    }
}
