using Rapsheet.Desktop;

namespace Rapsheet.Tests.Rendering;

public class TextGlyphTests
{
    [Fact]
    public void Every_character_a_font_atlas_holds_has_a_place_of_its_own_and_others_have_none()
    {
        var slots = TextRenderer.Codepoints().Select(TextRenderer.Slot).ToList();
        Assert.All(slots, s => Assert.True(s >= 0));
        Assert.Equal(slots.Count, slots.Distinct().Count());
        Assert.Contains(TextRenderer.Slot('★'), slots);
        Assert.Equal(-1, TextRenderer.Slot(0x2600));
        Assert.Equal(-1, TextRenderer.Slot(0x1F600));
    }

    // Bands: 10, 11, 12, 13, 14, 15, 16, 18, 20, 22, 24, 26, 28, 30, … (index 10 is 24 px).
    [Theory]
    [InlineData(new[] { 10, 14 }, 12, 14)]   // the nearest larger made size, drawn smaller
    [InlineData(new[] { 11, 13, 20 }, 12, 13)] // larger wins over an as near smaller one
    [InlineData(new[] { 9 }, 12, 9)]         // 22 px for 28: less than a third below
    [InlineData(new[] { 5 }, 12, -1)]        // 15 px for 28: too blurry grown, made at once
    [InlineData(new int[0], 3, -1)]          // nothing made yet
    public void A_size_not_made_yet_is_drawn_from_the_nearest_made_size_that_looks_alike(int[] made, int band, int standIn)
    {
        var loaded = new bool[37];
        foreach (var b in made) loaded[b] = true;
        Assert.Equal(standIn, TextRenderer.StandIn(loaded, band));
    }
}
