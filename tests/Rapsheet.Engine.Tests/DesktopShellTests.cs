using Rapsheet.Engine.Hosting;

namespace Rapsheet.Engine.Tests;

public class DesktopShellTests
{
    [Fact]
    public void On_a_display_scaled_twice_the_pointer_clips_and_screenshot_are_in_the_pictures_pixels()
    {
        var scale = DisplayScale.Of(new Vector2(1280, 720), new Vector2(2560, 1440));
        Assert.Equal(new DisplayScale(2, 2), scale);
        Assert.Equal(new Vector2(1280, 610), scale.ToPixels(new Vector2(640, 305)));
        Assert.Equal((2560, 1440), scale.ReadBack(new Vector2(1280, 720)));

        // A list clipped at (200, 100) 400×300 pixels from the top left: the scissor counts from the
        // bottom of the 1440-pixel picture, and a fractional edge widens to cover the rectangle.
        Assert.Equal((200, 1040, 400, 300), DisplayScale.Scissor(new Widgets.PixelRect(200, 100, 400, 300), 1440));
        Assert.Equal((200, 1039, 401, 301), DisplayScale.Scissor(new Widgets.PixelRect(200.5f, 100.2f, 400, 300), 1440));

        Assert.True(DisplayScale.Of(new Vector2(1280, 720), new Vector2(1280, 720)).IsOne);
        Assert.True(DisplayScale.Of(Vector2.Zero, new Vector2(1280, 720)).IsOne);   // a minimised window
    }

    [Fact]
    public void A_window_placement_survives_its_file_and_a_damaged_file_names_its_line()
    {
        var placement = new WindowPlacement(-1200, 40, 1600, 900, true);
        Assert.Equal(placement, WindowPlacement.Parse(placement.Format(), out var none));
        Assert.Null(none);

        Assert.Null(WindowPlacement.Parse("x=1\ny=2\nwidth=wide\n", out var bad));
        Assert.Equal("line 3 is not 'key=integer': \"width=wide\"", bad);
        Assert.Null(WindowPlacement.Parse("x=1\ny=2\nwidth=800\nheight=600\n", out var missing));
        Assert.Equal("there is no 'fullscreen' line", missing);
    }

    [Theory]
    // x, y: still on one of two screens side by side (1920×1080 at 0,0 and 1280×1024 at 1920,0)?
    [InlineData(100, 50, true)]
    [InlineData(2500, 300, true)]
    [InlineData(3300, 300, false)]    // the second screen's right edge: no title bar left to grab
    [InlineData(100, 1070, false)]
    [InlineData(-3000, 100, false)]   // a screen to the left that is gone
    public void A_window_left_on_a_screen_that_is_gone_does_not_open_there(int x, int y, bool onScreen)
    {
        var screens = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(onScreen, new WindowPlacement(x, y, 1280, 720, false).IsOnScreen(screens));
    }
}
