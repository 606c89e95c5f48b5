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

    /// <summary>The world's main camera, or null when none is active.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        foreach (var c in world.FindAll<Camera>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.Entity.Tag == MainTag) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>World-to-view matrix (row vectors): view space has +x right, +y up and looks along +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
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
        var dir = Vector3.Normalize(Vector3.Transform(dirView, Transform.Rotation));
        return (Transform.Position, dir);
    }
}
