namespace Rapsheet.Levels;

/// <summary>
/// Covers the marked cells of a grid with few rectangles: each run of marked cells along a row is
/// taken as far down as the rows below repeat it exactly, so a straight wall is one box however
/// long it is.
/// </summary>
public static class CellRects
{
    public sealed record Rect(int Column, int Row, int Width, int Height);

    public static List<Rect> Cover(bool[,] marked)
    {
        var rows = marked.GetLength(0);
        var columns = marked.GetLength(1);
        var used = new bool[rows, columns];
        var rects = new List<Rect>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (!marked[r, c] || used[r, c]) continue;
                var w = 1;
                while (c + w < columns && marked[r, c + w] && !used[r, c + w]) w++;
                var h = 1;
                while (r + h < rows && RunRepeats(marked, used, r + h, c, w)) h++;
                for (var y = r; y < r + h; y++)
                    for (var x = c; x < c + w; x++) used[y, x] = true;
                rects.Add(new Rect(c, r, w, h));
            }
        return rects;
    }

    // The row below holds the same run: marked and free over it, and not marked just beside it
    // (so that a wider run below starts its own box instead of leaving a ragged remainder).
    private static bool RunRepeats(bool[,] marked, bool[,] used, int row, int column, int width)
    {
        for (var x = column; x < column + width; x++)
            if (!marked[row, x] || used[row, x]) return false;
        var columns = marked.GetLength(1);
        if (column > 0 && marked[row, column - 1] && !used[row, column - 1]) return false;
        if (column + width < columns && marked[row, column + width]) return false;
        return true;
    }
}
