namespace Rapsheet.Engine.Widgets.Pictures;

/// <summary>
/// A shape of a picture on its 100×100 design grid (x right, y down, as pictures are drawn). Each
/// gives the signed distance of a point to its outline, negative inside; the rasteriser turns that
/// into smooth, exactly sized edges at any pixel size.
/// </summary>
public abstract class Shape
{
    /// <summary>Bounding box (min, max) on the design grid.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }
    public abstract float Distance(Vector2 p);

    public static Shape Circle(float x, float y, float r) => new CircleShape(new Vector2(x, y), r);
    public static Shape Ring(float x, float y, float r, float width) => new RingShape(new Vector2(x, y), r, width);
    /// <summary>A part of a ring from <paramref name="fromDeg"/> to <paramref name="toDeg"/>, clockwise from 12 o'clock, with round ends.</summary>
    public static Shape Arc(float x, float y, float r, float width, float fromDeg, float toDeg) => new ArcShape(new Vector2(x, y), r, width, fromDeg, toDeg);
    /// <summary>A box by its centre and size, with rounded corners, turned clockwise by <paramref name="angleDeg"/>.</summary>
    public static Shape Box(float cx, float cy, float w, float h, float radius = 0, float angleDeg = 0) => new BoxShape(new Vector2(cx, cy), new Vector2(w, h), radius, angleDeg);
    /// <summary>A thick line with round ends.</summary>
    public static Shape Line(float x1, float y1, float x2, float y2, float width) => new LineShape(new Vector2(x1, y1), new Vector2(x2, y2), width);
    /// <summary>A polygon from x, y pairs (any simple outline).</summary>
    public static Shape Poly(params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("a polygon needs at least three x, y pairs");
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(pts);
    }
}

internal sealed class CircleShape(Vector2 c, float r) : Shape
{
    public override (Vector2, Vector2) Bounds => (c - new Vector2(r), c + new Vector2(r));
    public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
}

internal sealed class RingShape(Vector2 c, float r, float width) : Shape
{
    public override (Vector2, Vector2) Bounds => (c - new Vector2(r + width / 2), c + new Vector2(r + width / 2));
    public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;
}

internal sealed class ArcShape : Shape
{
    private readonly Vector2 c;
    private readonly float r, half, from, span;
    private readonly Vector2 endA, endB;

    public ArcShape(Vector2 c, float r, float width, float fromDeg, float toDeg)
    {
        this.c = c;
        this.r = r;
        half = width / 2;
        from = Normalize(fromDeg);
        span = toDeg - fromDeg;
        if (span < 0) span += 360;
        endA = PointAt(fromDeg);
        endB = PointAt(toDeg);
    }

    private Vector2 PointAt(float deg)
    {
        var a = deg * MathF.PI / 180;
        return c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
    }

    private static float Normalize(float deg) => ((deg % 360) + 360) % 360;

    public override (Vector2, Vector2) Bounds => (c - new Vector2(r + half), c + new Vector2(r + half));

    public override float Distance(Vector2 p)
    {
        var d = p - c;
        var angle = Normalize(MathF.Atan2(d.X, -d.Y) * 180 / MathF.PI);
        var rel = angle - from;
        if (rel < 0) rel += 360;
        if (rel <= span) return MathF.Abs(d.Length() - r) - half;
        return MathF.Min(Vector2.Distance(p, endA), Vector2.Distance(p, endB)) - half;
    }
}

internal sealed class BoxShape : Shape
{
    private readonly Vector2 c, halfSize;
    private readonly float radius, cos, sin;

    public BoxShape(Vector2 c, Vector2 size, float radius, float angleDeg)
    {
        this.c = c;
        halfSize = size / 2;
        this.radius = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        var a = angleDeg * MathF.PI / 180;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
    }

    public override (Vector2, Vector2) Bounds
    {
        get
        {
            var e = new Vector2(MathF.Abs(cos) * halfSize.X + MathF.Abs(sin) * halfSize.Y, MathF.Abs(sin) * halfSize.X + MathF.Abs(cos) * halfSize.Y);
            return (c - e, c + e);
        }
    }

    public override float Distance(Vector2 p)
    {
        var d = p - c;
        // Into the box's own frame: turn back by its angle.
        var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
        var k = Vector2.Abs(q) - halfSize + new Vector2(radius);
        return Vector2.Max(k, Vector2.Zero).Length() + MathF.Min(MathF.Max(k.X, k.Y), 0) - radius;
    }
}

internal sealed class LineShape(Vector2 a, Vector2 b, float width) : Shape
{
    public override (Vector2, Vector2) Bounds => (Vector2.Min(a, b) - new Vector2(width / 2), Vector2.Max(a, b) + new Vector2(width / 2));

    public override float Distance(Vector2 p)
    {
        var ab = b - a;
        var t = ab == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - width / 2;
    }
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] v;
    private readonly Vector2 min, max;

    public PolygonShape(Vector2[] points)
    {
        v = points;
        min = max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
    }

    public override (Vector2, Vector2) Bounds => (min, max);

    public override float Distance(Vector2 p)
    {
        // Distance to the nearest edge, negative when an even-odd crossing count says inside.
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, (w - e * t).LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    }
}
