using Rapsheet.Engine;

namespace Rapsheet.Desktop;

/// <summary>Clicks from the command line, fed into the input model like the mouse: pressed on their frame, released on the next.</summary>
internal sealed class ScriptedClicks
{
    private readonly List<(int Frame, Vector2 At)> clicks;
    private int frame;

    public ScriptedClicks(IEnumerable<(int Frame, Vector2 At)> clicks) => this.clicks = clicks.OrderBy(c => c.Frame).ToList();

    public void BeforeFrame(World world)
    {
        frame++;
        foreach (var (f, at) in clicks)
        {
            if (f == frame) world.Input.Next.Press(at);
            else if (f == frame - 1)
            {
                world.Input.Next.MoveTo(at);
                world.Input.Next.Release();
            }
        }
    }
}
