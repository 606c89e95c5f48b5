namespace Rapsheet.Desktop;

/// <summary>
/// Places rectangles in an atlas in rows ("shelves"): each goes on the first shelf it fits, or on a
/// new one below. Simple and quick, and wasteful only for very mixed heights.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int gap;
    private int width, height;
    // Room for a screen of glyphs' many heights from the start: a list that grows makes garbage.
    private readonly List<(int Y, int Height, int X)> shelves = new(256);
    private int top;

    public ShelfPacker(int width, int height, int gap)
    {
        this.width = width;
        this.height = height;
        this.gap = gap;
    }

    public void Reset()
    {
        shelves.Clear();
        top = 0;
    }

    /// <summary>Empties the packer for an atlas of another size.</summary>
    public void Reset(int width, int height)
    {
        this.width = width;
        this.height = height;
        Reset();
    }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A shelf takes what is at most as tall, and not so much shorter that most of it is lost.
            if (h > s.Height || h * 4 < s.Height * 3 || s.X + w > width) continue;
            x = s.X;
            y = s.Y;
            shelves[i] = (s.Y, s.Height, s.X + w + gap);
            return true;
        }
        if (top + h > height || w > width)
        {
            x = y = 0;
            return false;
        }
        x = 0;
        y = top;
        shelves.Add((top, h, w + gap));
        top += h + gap;
        return true;
    }
}
