using Rapsheet.Engine.Input;

namespace Rapsheet.Engine.Tests;

/// <summary>A headless world with one canvas, a window of a chosen size and a pointer driven in canvas units.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public UiFixture(int width = 1920, int height = 1080)
    {
        World = new World(new WorldOptions { Seed = 7 });
        Root = World.ActiveScene.CreateEntity("Canvas");
        Canvas = Root.AddComponent<Canvas>();
        Resize(width, height);
    }

    public World World { get; }
    public Entity Root { get; }
    public Canvas Canvas { get; }
    public Vector2 Window => World.Input.WindowSize;

    public void Resize(int width, int height)
    {
        World.Input.Next.WindowSize = new Vector2(width, height);
        Step();
    }

    public void Step(int frames = 1) => World.Run(frames, Frame);

    /// <summary>An entity with a widget placed by anchor, pivot, position and size.</summary>
    public Widget Add(string name, Entity? parent = null, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2 position = default, Vector2? size = null)
    {
        var e = World.ActiveScene.CreateEntity(name, (parent ?? Root).Transform);
        var w = e.AddComponent<Widget>();
        w.AnchorMin = anchorMin ?? new Vector2(0.5f);
        w.AnchorMax = anchorMax ?? w.AnchorMin;
        w.Pivot = pivot ?? new Vector2(0.5f);
        w.AnchoredPosition = position;
        w.SizeDelta = size ?? new Vector2(100, 100);
        return w;
    }

    public T Add<T>(string name, Entity? parent = null, Vector2 position = default, Vector2? size = null) where T : Component, new()
    {
        var w = Add(name, parent, position: position, size: size);
        return w.Entity.AddComponent<T>();
    }

    private InputFrame Next => World.Input.Next;
    private Vector2 Px(Vector2 canvasPoint) => Canvas.CanvasToPixels(canvasPoint, Window);

    public void Press(Vector2 canvasPoint) { Next.Press(Px(canvasPoint)); Step(); }
    public void MoveTo(Vector2 canvasPoint) { Next.MoveTo(Px(canvasPoint)); Step(); }
    public void Release() { Next.Release(); Step(); }

    /// <summary>Press, then release a frame later, at one point.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release();
    }

    /// <summary>Press at one point, move to another in a few frames, keep holding.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }
}

/// <summary>Counts the calls that bindings and pointer events make.</summary>
public sealed class Recorder : Component, IPointerHandler
{
    public int Calls;
    public readonly List<string> Events = new();

    public void Hit() => Calls++;

    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnPointerMove(PointerEvent e) => Events.Add("move");
    public void OnPointerUp(PointerEvent e) => Events.Add(e.IsOverTarget ? "up-over" : "up-away");
}
