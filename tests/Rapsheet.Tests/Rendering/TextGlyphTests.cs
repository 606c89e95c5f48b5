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
}
