namespace Rapsheet.Engine.Widgets;

/// <summary>
/// A clipped viewport over a larger content rectangle that the player drags (or scrolls with the
/// wheel). The content moves by its anchored position; while dragged it stays within the viewport's
/// bounds, after release it glides on and settles back inside them. Code may set the content's
/// anchored position directly (snapping to an entry); the settling then applies from the next frame.
/// </summary>
public class ScrollView : Component, IPointerHandler, IDragTarget, IWheelTarget
{
    public Widget? Content;
    /// <summary>The clipping rectangle; by default the scroll view's own widget.</summary>
    public Widget? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    public bool Inertia = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 90;

    private bool dragging;
    private Vector2 dragStartContent;
    private Vector2 lastPointer;

    public Vector2 Velocity { get; private set; }
    public bool IsDragging => dragging;

    public override void Awake()
    {
        Viewport ??= GetComponent<Widget>();
        if (Viewport != null) Viewport.ClipChildren = true;
    }

    public override void OnDisable()
    {
        dragging = false;
        Velocity = Vector2.Zero;
    }

    public bool TakesDrag(Vector2 m) =>
        (Vertical && MathF.Abs(m.Y) >= MathF.Abs(m.X)) || (Horizontal && MathF.Abs(m.X) >= MathF.Abs(m.Y));

    public void OnPointerDown(PointerEvent e)
    {
        if (Content == null) return;
        dragging = true;
        Velocity = Vector2.Zero;
        dragStartContent = Content.AnchoredPosition;
        lastPointer = e.Position;
    }

    public void OnPointerMove(PointerEvent e)
    {
        if (!dragging || Content == null) return;
        var scale = ParentScale();
        var moved = Mask(e.Position - e.PressPosition) / scale;
        Content.AnchoredPosition = Mask(dragStartContent + moved) + Unmasked(Content.AnchoredPosition);
        Content.AnchoredPosition += Mask(BoundsCorrection()) / scale;
        var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
        var v = Mask(e.Position - lastPointer) / scale / dt;
        Velocity = Vector2.Lerp(Velocity, v, 0.6f);
        lastPointer = e.Position;
    }

    public void OnPointerUp(PointerEvent e)
    {
        dragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    public bool OnWheel(float notches)
    {
        if (Content == null || (!Vertical && !Horizontal)) return false;
        var step = new Vector2(notches * WheelStep) / ParentScale();
        // Wheel up shows what lies above: the content moves down (or, sideways, to the right).
        Content.AnchoredPosition += Vertical ? new Vector2(0, -step.Y) : new Vector2(step.X, 0);
        Content.AnchoredPosition += Mask(BoundsCorrection()) / ParentScale();
        Velocity = Vector2.Zero;
        return true;
    }

    public override void LateUpdate()
    {
        if (dragging || Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        if (Velocity != Vector2.Zero)
        {
            Content.AnchoredPosition += Velocity * dt;
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 5) Velocity = Vector2.Zero;
        }
        var fix = Mask(BoundsCorrection());
        if (fix.LengthSquared() > 0.01f)
        {
            // Settle back inside quickly but visibly rather than jumping.
            Content.AnchoredPosition += fix / ParentScale() * (1 - MathF.Exp(-dt * 14));
            if (fix.X != 0) Velocity = Velocity with { X = 0 };
            if (fix.Y != 0) Velocity = Velocity with { Y = 0 };
        }
        else if (fix != Vector2.Zero) Content.AnchoredPosition += fix / ParentScale();
    }

    /// <summary>
    /// The scroll position as fractions of the scrollable range: x 0 at the left end, y 1 at the top
    /// (as a list opens) and 0 at the bottom.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null || Viewport == null) return new Vector2(0, 1);
            var c = Content.Rect;
            var v = Viewport.Rect;
            var rx = c.Width - v.Width;
            var ry = c.Height - v.Height;
            return new Vector2(rx <= 0 ? 0 : (v.X - c.X) / rx, ry <= 0 ? 1 : (v.Y - c.Y) / ry);
        }
        set
        {
            if (Content == null || Viewport == null) return;
            var c = Content.Rect;
            var v = Viewport.Rect;
            var rx = MathF.Max(0, c.Width - v.Width);
            var ry = MathF.Max(0, c.Height - v.Height);
            var targetX = v.X - Math.Clamp(value.X, 0, 1) * rx;
            var targetY = v.Y - Math.Clamp(value.Y, 0, 1) * ry;
            var move = new Vector2(Horizontal ? targetX - c.X : 0, Vertical ? targetY - c.Y : 0);
            Content.AnchoredPosition += move / ParentScale();
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>The canvas movement that brings the content back within the viewport's bounds.</summary>
    public Vector2 BoundsCorrection()
    {
        if (Content == null || Viewport == null) return Vector2.Zero;
        var c = Content.Rect;
        var v = Viewport.Rect;
        float dx;
        if (c.Width <= v.Width) dx = v.X - c.X;                  // short content sits at the left
        else if (c.X > v.X) dx = v.X - c.X;
        else if (c.XMax < v.XMax) dx = v.XMax - c.XMax;
        else dx = 0;
        float dy;
        if (c.Height <= v.Height) dy = v.YMax - c.YMax;          // short content sits at the top
        else if (c.YMax < v.YMax) dy = v.YMax - c.YMax;
        else if (c.Y > v.Y) dy = v.Y - c.Y;
        else dy = 0;
        return new Vector2(dx, dy);
    }

    /// <summary>Canvas units per anchored-position unit of the content.</summary>
    private Vector2 ParentScale()
    {
        if (Content == null) return Vector2.One;
        Content.ParentFrame(Canvas.SizeIn(World), out _, out var m);
        return new Vector2(m.Scale.X == 0 ? 1 : m.Scale.X, m.Scale.Y == 0 ? 1 : m.Scale.Y);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);
    private Vector2 Unmasked(Vector2 v) => new(Horizontal ? 0 : v.X, Vertical ? 0 : v.Y);
}
