/*
 * Keeps its own count of BeforeFrame calls and, on matching counts, writes presses, moves and
 * releases into the world's next input.
 */
using Rapsheet.Engine;

namespace Rapsheet.Desktop;

/// <summary>Clicks from the command line, fed into the input model like the mouse: pressed on their frame, released on the next.</summary>
internal sealed class ScriptedClicks
{
    private readonly List<(int Frame, Vector2 At)> clicks;
    private int frame;

    private readonly List<(int Start, int End, Vector2 From, Vector2 To)> drags;

    public ScriptedClicks(IEnumerable<(int Frame, Vector2 At)> clicks, IEnumerable<(int Start, int End, Vector2 From, Vector2 To)>? drags = null)
    {
        // Sorted so that, for clicks at frames 5 and 6, call 6 releases the first before pressing
        // the second.
        this.clicks = clicks.OrderBy(c => c.Frame).ToList();
        this.drags = drags?.ToList() ?? new();
    }

    public void BeforeFrame(World world)
    {
        // Counted before matching, so the first call is frame 1.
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
        foreach (var (start, end, from, to) in drags)
        {
            // A drag from 10 to 13 presses at 10, jumps straight to its end point at 11, holds
            // there through 12 and releases at 13.
            if (frame == start) world.Input.Next.Press(from);
            else if (frame > start && frame < end)
            {
                world.Input.Next.MoveTo(to);
                world.Input.Next.PointerHeld = true;
            }
            else if (frame == end)
            {
                world.Input.Next.MoveTo(to);
                world.Input.Next.Release();
            }
        }
    }
}
