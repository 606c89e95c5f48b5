using Raylib_cs;
using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using EngineColor = Rapsheet.Engine.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Draws the 3-D scene through the main camera. The game's space has +z forward with +x on the right
/// of a viewer looking along +z; Raylib's is right-handed, so every matrix is mirrored in z on the way
/// in (twice for models, which keeps their winding).
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly Dictionary<PrimitiveShape, Mesh> meshes = new();
    private Material material;
    private Shader shader;
    private int locLightDir, locLightColor, locAmbient, locLit;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<DirectionalLight> lights = new();

    public void Load()
    {
        meshes[PrimitiveShape.Box] = Raylib.GenMeshCube(1, 1, 1);
        meshes[PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 14, 18);
        meshes[PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1, 18);
        meshes[PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1, 18);
        meshes[PrimitiveShape.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[PrimitiveShape.Quad] = Raylib.GenMeshPlane(1, 1, 1, 1);
        meshes[PrimitiveShape.Capsule] = Raylib.GenMeshSphere(0.5f, 12, 16);
        shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main(world);
        if (cam == null)
        {
            Raylib.ClearBackground(new RlColor(17, 20, 27, 255));
            return;
        }
        Raylib.ClearBackground(ToRl(cam.BackgroundColor));

        var pos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var up = cam.Transform.Up;
        var camera = new Camera3D
        {
            Position = M(pos),
            Target = M(pos + fwd),
            Up = M(up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };

        world.Collect(lights);
        var sun = lights.Count > 0 ? lights[0] : null;
        var dir = sun != null ? M(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lc = sun?.Color ?? EngineColor.White;
        var intensity = sun?.Intensity ?? 1f;
        var ambient = sun?.Ambient ?? 0.4f;
        unsafe
        {
            Raylib.SetShaderValue(shader, locLightDir, &dir, ShaderUniformDataType.Vec3);
            var col = new Vector3(lc.R, lc.G, lc.B) * intensity;
            Raylib.SetShaderValue(shader, locLightColor, &col, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locAmbient, &ambient, ShaderUniformDataType.Float);
        }

        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(camera);
        world.Collect(renderers);
        // Opaque first, then what is see-through, far to near.
        foreach (var r in renderers)
            if (r.Color.A >= 0.999f) DrawOne(r, camera);
        foreach (var r in renderers)
            if (r.Color.A < 0.999f) DrawOne(r, camera);
        Raylib.EndMode3D();
    }

    private void DrawOne(MeshRenderer r, Camera3D camera)
    {
        var model = r.Transform.WorldMatrix;
        if (r.Billboard)
        {
            var p = r.Transform.Position;
            var s = r.Transform.LossyScale;
            var toCam = Vector3.Normalize(new Vector3(camera.Position.X, camera.Position.Y, -camera.Position.Z) - p);
            model = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(MathX.LookRotation(-toCam)) * Matrix4x4.CreateTranslation(p);
        }
        float litValue = r.Lit ? 1f : 0f;
        unsafe { Raylib.SetShaderValue(shader, locLit, &litValue, ShaderUniformDataType.Float); }
        SetColor(r.Color);
        var shape = r.Shape;
        if (shape == PrimitiveShape.Capsule)
        {
            DrawCapsule(model);
            return;
        }
        var local = shape switch
        {
            // Raylib's cylinder and cone stand on their base; ours are centred.
            PrimitiveShape.Cylinder or PrimitiveShape.Cone => Matrix4x4.CreateTranslation(0, -0.5f, 0),
            // A quad faces −z: a plane (facing up) turned up on its edge.
            PrimitiveShape.Quad => Matrix4x4.CreateRotationX(-MathF.PI / 2),
            _ => Matrix4x4.Identity,
        };
        Raylib.DrawMesh(meshes[shape], material, ToRaylib(local * model));
    }

    private void DrawCapsule(Matrix4x4 model)
    {
        // A capsule 1 high and 1 wide: a cylinder between two half-spheres.
        var cyl = Matrix4x4.CreateScale(1, 0.5f, 1) * Matrix4x4.CreateTranslation(0, -0.25f, 0);
        Raylib.DrawMesh(meshes[PrimitiveShape.Cylinder], material, ToRaylib(cyl * model));
        Raylib.DrawMesh(meshes[PrimitiveShape.Sphere], material, ToRaylib(Matrix4x4.CreateTranslation(0, 0.25f, 0) * model));
        Raylib.DrawMesh(meshes[PrimitiveShape.Sphere], material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.25f, 0) * model));
    }

    private unsafe void SetColor(EngineColor c)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
    }

    /// <summary>Our row-vector model matrix, mirrored in and out of z, as Raylib's column-major matrix.</summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 model) => Matrix4x4.Transpose(Mirror * model * Mirror);

    private static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RlColor ToRl(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
        Raylib.UnloadShader(shader);
    }
}
