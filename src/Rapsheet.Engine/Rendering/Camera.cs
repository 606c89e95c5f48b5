namespace Rapsheet.Engine.Rendering;

/// <summary>A camera; the one tagged "MainCamera" (or else the first found) draws the scene.</summary>
public class Camera : Component
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public Color BackgroundColor = Color.Html("#87dbeb");
    public float NearClip = 0.3f;
    public float FarClip = 500f;

    /// <summary>A shake drawn on top of the pose, in the camera's own axes (set by <see cref="CameraShake"/>).</summary>
    public Vector3 ShakeOffset { get; set; }
    public float ShakeRoll { get; set; }

    [ThreadStatic] private static List<Camera>? scratch;

    /// <summary>The world's main camera, or null when none is active.</summary>
    public static Camera? Main(World world)
    {
        var list = scratch ??= new List<Camera>();
        world.Collect(list);
        Camera? first = null;
        foreach (var c in list)
        {
            if (c.Entity.Tag == MainTag) { first = c; break; }
            first ??= c;
        }
        list.Clear();
        return first;
    }

    /// <summary>The pose the picture is drawn from: the transform's, shaken.</summary>
    public Vector3 RenderPosition => Transform.Position + Vector3.Transform(ShakeOffset, Transform.Rotation);

    public Quaternion RenderRotation =>
        ShakeRoll == 0f ? Transform.Rotation : Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ShakeRoll * MathX.Deg2Rad);

    /// <summary>World-to-view matrix (row vectors): view space has +x right, +y up and looks along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(RenderRotation) * Matrix4x4.CreateTranslation(RenderPosition), out var v);
            return v;
        }
    }

    /// <summary>
    /// Projects a world point to window pixels (x right, y down) for a window of <paramref name="size"/>;
    /// <paramref name="inFront"/> is false for points behind the camera.
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 size, out bool inFront)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        inFront = v.Z > NearClip * 0.5f;
        var z = MathF.Max(v.Z, 1e-4f);
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var aspect = size.X / MathF.Max(size.Y, 1f);
        var ndcX = v.X * f / aspect / z;
        var ndcY = v.Y * f / z;
        return new Vector2((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y);
    }

    /// <summary>The world ray through a window pixel.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 pixel, Vector2 size)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var aspect = size.X / MathF.Max(size.Y, 1f);
        var ndcX = pixel.X / size.X * 2f - 1f;
        var ndcY = 1f - pixel.Y / size.Y * 2f;
        var dirView = new Vector3(ndcX * aspect / f, ndcY / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirView, RenderRotation));
        return (RenderPosition, dir);
    }
}
