using Rapsheet.Engine.Physics;

namespace Rapsheet.Autoplay;

/// <summary>
/// A walkable grid over an arena floor and A* paths across it: a cell is free when a sphere of the
/// hero's clearance at waist height touches no solid collider but fighters'. The level's walls stand
/// still, so what a search finds out about them is kept for the plans after it: the grid, and
/// which straight lines between cell centres are clear.
/// </summary>
public sealed class ArenaPathfinder
{
    public const float CellSize = 0.5f;
    private const float Clearance = 0.55f;
    private const float ProbeHeight = 0.9f;
    // The grid never reaches further than this from the level's origin: a collider scaled past all
    // sense (a floor of 1e20) must not make a grid of billions of cells, or one whose size overflows.
    private const float MaxReach = 200f;

    private readonly World world;
    // Clear lines between two cell centres, remembered by the pair in a fixed table (a newer pair
    // takes the place of an older one that falls on the same entry): 0 unknown, 1 clear, 2 blocked.
    private const int LineTableSize = 8192;
    private readonly long[] lineKeys = new long[LineTableSize];
    private readonly byte[] lineClear = new byte[LineTableSize];
    private readonly int mask;
    private Vector2 origin;
    private int width, height;
    private bool[] blocked = Array.Empty<bool>();
    // Search state, kept between searches: a plan is made every second.
    private float[] g = Array.Empty<float>();
    private int[] came = Array.Empty<int>();
    private bool[] closed = Array.Empty<bool>();
    private readonly PriorityQueue<int, float> open = new();
    // The cells of the last search and their waypoints, reused from plan to plan.
    private readonly List<int> cells = new();
    private readonly List<Vector3> points = new();

    public ArenaPathfinder(World world)
    {
        this.world = world;
        // Everything solid blocks the way except fighters (they move) and what rays ignore.
        mask = PhysicsWorld.AllLayers & ~(1 << Const.LAYER_ENEMIES) & ~(1 << Const.LAYER_HERO) & ~(1 << PhysicsWorld.IgnoreRaycastLayer);
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Lays the grid over every collider of the level, with a margin.</summary>
    public void Build()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in world.FindAll<Collider>())
        {
            var p = c.Transform.Position;
            var s = c.Transform.LossyScale;
            var r = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 0.5f;
            if (!float.IsFinite(r) || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            min = Vector2.Min(min, new Vector2(p.X - r, p.Z - r));
            max = Vector2.Max(max, new Vector2(p.X + r, p.Z + r));
        }
        if (min.X > max.X) { min = new Vector2(-20); max = new Vector2(20); }
        min = Vector2.Clamp(min, new Vector2(-MaxReach), new Vector2(MaxReach));
        max = Vector2.Clamp(max, new Vector2(-MaxReach), new Vector2(MaxReach));
        origin = min - new Vector2(2);
        width = (int)MathF.Ceiling((max.X - min.X + 4) / CellSize) + 1;
        height = (int)MathF.Ceiling((max.Y - min.Y + 4) / CellSize) + 1;
        blocked = new bool[width * height];
        Array.Clear(lineKeys);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                blocked[y * width + x] = !IsFree(CellCenter(x, y));
    }

    public bool IsFree(Vector3 p) =>
        !world.Physics.CheckSphere(new Vector3(p.X, ProbeHeight, p.Z), Clearance, mask);

    /// <summary>Whether a straight walk from a to b keeps clear of everything solid.</summary>
    public bool IsClearLine(Vector3 a, Vector3 b)
    {
        var d = MathX.Flat(b - a);
        var len = d.Length();
        if (!(len <= 4 * MaxReach)) return false;
        var steps = (int)MathF.Ceiling(len / 0.25f);
        for (var i = 1; i <= steps; i++)
            if (!IsFree(a + d * (i / (float)steps))) return false;
        return true;
    }

    public Vector3 CellCenter(int x, int y) => new(origin.X + x * CellSize, 0, origin.Y + y * CellSize);

    public (int X, int Y) CellOf(Vector3 p) => (Cell(p.X - origin.X, width), Cell(p.Z - origin.Y, height));

    // Clamped in floating point first: a position far off the grid (or not a number) lands on its edge.
    private static int Cell(float offset, int count)
    {
        var c = MathF.Round(offset / CellSize);
        return float.IsNaN(c) ? 0 : (int)Math.Clamp(c, 0, count - 1);
    }

    /// <summary>
    /// Fills <paramref name="path"/> with waypoints from <paramref name="from"/> to <paramref name="to"/>,
    /// shortened where lines are clear; leaves it empty when there is no way.
    /// </summary>
    public void FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        path.Clear();
        AStar(Nearest(CellOf(from)), Nearest(CellOf(to)));
        points.Clear();
        foreach (var c in cells) points.Add(CellCenter(c % width, c / width));
        if (points.Count > 0) points[^1] = new Vector3(to.X, 0, to.Z);
        Smooth(from, points, path);
    }

    /// <summary>Whether the line from the centre of cell <paramref name="a"/> to that of cell <paramref name="b"/> is clear, worked out once.</summary>
    private bool IsClearBetweenCells(int a, int b)
    {
        var key = (long)a * width * height + b + 1;
        var slot = (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 51) & (LineTableSize - 1);
        if (lineKeys[slot] == key) return lineClear[slot] == 1;
        var clear = IsClearLine(CellCenter(a % width, a / width), CellCenter(b % width, b / width));
        lineKeys[slot] = key;
        lineClear[slot] = clear ? (byte)1 : (byte)2;
        return clear;
    }

    private (int X, int Y) Nearest((int X, int Y) c)
    {
        if (!blocked[c.Y * width + c.X]) return c;
        for (var r = 1; r < Math.Max(width, height); r++)
            for (var dy = -r; dy <= r; dy++)
                for (var dx = -r; dx <= r; dx++)
                {
                    var x = c.X + dx;
                    var y = c.Y + dy;
                    if (x >= 0 && y >= 0 && x < width && y < height && !blocked[y * width + x]) return (x, y);
                }
        return c;
    }

    /// <summary>The cells of the cheapest way from start to goal into <see cref="cells"/>, as indices; none when there is no way.</summary>
    private void AStar((int X, int Y) start, (int X, int Y) goal)
    {
        cells.Clear();
        var n = width * height;
        if (g.Length != n)
        {
            g = new float[n];
            came = new int[n];
            closed = new bool[n];
        }
        Array.Fill(g, float.MaxValue);
        Array.Fill(came, -1);
        Array.Clear(closed);
        open.Clear();
        var s = start.Y * width + start.X;
        var t = goal.Y * width + goal.X;
        g[s] = 0;
        open.Enqueue(s, H(start, goal));
        while (open.TryDequeue(out var cur, out _))
        {
            if (cur == t) break;
            if (closed[cur]) continue;
            closed[cur] = true;
            var cx = cur % width;
            var cy = cur / width;
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    var nx = cx + dx;
                    var ny = cy + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    var ni = ny * width + nx;
                    if (blocked[ni] || closed[ni]) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dy != 0 && (blocked[cy * width + nx] || blocked[ny * width + cx])) continue;
                    var cost = g[cur] + (dx != 0 && dy != 0 ? 1.4142f : 1f);
                    if (cost >= g[ni]) continue;
                    g[ni] = cost;
                    came[ni] = cur;
                    open.Enqueue(ni, cost + H((nx, ny), goal));
                }
        }
        if (came[t] < 0 && s != t) return;
        for (var c = t; c >= 0; c = came[c]) cells.Add(c);
        cells.Reverse();
    }

    private static float H((int X, int Y) a, (int X, int Y) b)
    {
        var dx = Math.Abs(a.X - b.X);
        var dy = Math.Abs(a.Y - b.Y);
        return Math.Max(dx, dy) + 0.4142f * Math.Min(dx, dy);
    }

    private void Smooth(Vector3 from, List<Vector3> points, List<Vector3> result)
    {
        var anchor = from;
        var anchorCell = -1;   // the hero's own position is no cell centre
        var last = points.Count - 1;   // nor is the goal, the last point
        var i = 0;
        while (i < points.Count)
        {
            // Go as far along the path as a straight, clear line reaches.
            var far = i;
            for (var j = last; j > i; j--)
                if (anchorCell >= 0 && j < last ? IsClearBetweenCells(anchorCell, cells[j]) : IsClearLine(anchor, points[j])) { far = j; break; }
            result.Add(points[far]);
            anchor = points[far];
            anchorCell = far < last ? cells[far] : -1;
            i = far + 1;
        }
    }
}
