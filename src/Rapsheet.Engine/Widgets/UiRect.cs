namespace Rapsheet.Engine.Widgets;

/// <summary>A rectangle in layout space (origin bottom-left, y up), in reference units.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The point at fractions <paramref name="f"/> of the rectangle (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 PointAt(Vector2 f) => new(X + Width * f.X, Y + Height * f.Y);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public UiRect Intersect(UiRect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, o.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>
/// How a widget's layout frame lands on the canvas: a scale then an offset per axis
/// (canvas = Offset + Scale · layout). Transform scales of widgets compose into it.
/// </summary>
public readonly record struct UiMapping(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiMapping Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + Scale * p;

    public Vector2 Inverse(Vector2 canvas) => new(
        Scale.X == 0 ? 0 : (canvas.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (canvas.Y - Offset.Y) / Scale.Y);

    /// <summary>The rectangle on the canvas; a negative scale flips it but keeps the size positive.</summary>
    public UiRect Apply(UiRect r) => UiRect.FromMinMax(Vector2.Min(Apply(r.Min), Apply(r.Max)), Vector2.Max(Apply(r.Min), Apply(r.Max)));

    /// <summary>This mapping after a scale by <paramref name="scale"/> about the layout point <paramref name="center"/>.</summary>
    public UiMapping ScaledAbout(Vector2 center, Vector2 scale) =>
        scale == Vector2.One ? this : new UiMapping(Offset + Scale * (center - scale * center), Scale * scale);
}
