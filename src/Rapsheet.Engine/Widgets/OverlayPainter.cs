namespace Rapsheet.Engine.Widgets;

/// <summary>
/// Collects one frame's overlay drawing from every active <see cref="IOverlay"/> (creation order),
/// for the backend to draw. Commands keep the style's values of the moment they were given.
/// </summary>
public sealed class OverlayPainter
{
    private readonly List<IOverlay> clients = new();
    private readonly List<OverlayCommand> commands = new();

    public ListView<OverlayCommand> Commands => new(commands);

    /// <summary>A text in a pixel rectangle.</summary>
    public void Label(PixelRect rect, string text, OverlayTextStyle style) =>
        commands.Add(new OverlayCommand(rect, text, style.FontSize, style.Color, style.Bold, style.Outline, style.Alignment, default));

    /// <summary>A filled box (a backing for a readout).</summary>
    public void Box(PixelRect rect, Color color) =>
        commands.Add(new OverlayCommand(rect, null, 0, default, false, false, default, color));

    /// <summary>Asks every overlay client of the world for this frame's drawing.</summary>
    public void Collect(World world)
    {
        commands.Clear();
        world.Collect(clients);
        foreach (var c in clients)
        {
            try { c.OnOverlay(this); }
            catch (Exception ex) { Log.Fault(c, "overlay", ex); }
        }
    }
}

/// <summary>One overlay drawing: a label when <see cref="Text"/> is set, else a box of <see cref="Fill"/>.</summary>
public readonly record struct OverlayCommand(PixelRect Rect, string? Text, float FontSize, Color Color, bool Bold, bool Outline, TextAlign Alignment, Color Fill);
