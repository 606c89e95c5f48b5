using Rapsheet.Desktop.Rendering;
using Rapsheet.Engine;
using Rapsheet.Engine.Rendering;
using Raylib_cs;
using EngineColor = Rapsheet.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Rapsheet.Desktop;

/// <summary>
/// Draws the 3-D scene through the main camera, in the game's own left-handed space (+z forward, +x
/// right): the view and projection are built here, so nothing is mirrored. Every primitive goes into
/// one instanced batch per shape; the frame is drawn in passes — opaque shapes, blob shadows,
/// see-through shapes (without writing depth), smoke-like particles far to near, then glowing
/// particles added on top. Nothing is allocated per frame once the lists have grown to the scene's size.
/// </summary>
internal sealed class SceneRenderer : IDisposable, IPrimitiveSink
{
    private const int ShapeCount = 7;
    internal const float ModeSolid = 0, ModeDisc = 1, ModeSprite = 2;

    private readonly InstanceBatch[] opaque = new InstanceBatch[ShapeCount];
    private readonly InstanceBatch[] clear = new InstanceBatch[ShapeCount];
    private InstanceBatch shadows = null!;
    private InstanceBatch sprites = null!;
    private InstanceBatch glows = null!;
    private Shader shader;
    private int locViewProj, locLightDir, locLightColor, locAmbient, locCameraPos, locFogColor, locFogRange;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<CompoundRenderer> compounds = new();
    private readonly List<BlobShadow> blobs = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly Frustum frustum = new();
    private readonly ParticleSorter sorter = new();
    private readonly MergedMeshes merged = new();
    private Vector3 eye, eyeRight, eyeUp, eyeForward;

    /// <summary>Vertices and instances of the last frame's 3-D pass, for the benchmarks.</summary>
    public long VerticesDrawn { get; private set; }
    public long InstancesDrawn { get; private set; }

    public void Load()
    {
        for (var s = 0; s < ShapeCount; s++)
        {
            var mesh = MeshData.Build((PrimitiveShape)s);
            opaque[s] = new InstanceBatch(mesh, 512);
            clear[s] = new InstanceBatch(mesh, 16);
        }
        shadows = new InstanceBatch(MeshData.Build(PrimitiveShape.Plane), 128);
        sprites = new InstanceBatch(MeshData.Build(PrimitiveShape.Quad), 256);
        glows = new InstanceBatch(MeshData.Build(PrimitiveShape.Quad), 256);
        shader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.InstancedFragment);
        locViewProj = Raylib.GetShaderLocation(shader, "viewProj");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locCameraPos = Raylib.GetShaderLocation(shader, "cameraPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    public void Draw(World world, Camera? cam, int width, int height)
    {
        if (cam == null)
        {
            Raylib.ClearBackground(new RlColor(17, 20, 27, 255));
            return;
        }
        Raylib.ClearBackground(ToRl(cam.BackgroundColor));

        var rotation = cam.RenderRotation;
        eye = cam.RenderPosition;
        eyeRight = Vector3.Transform(Vector3.UnitX, rotation);
        eyeUp = Vector3.Transform(Vector3.UnitY, rotation);
        eyeForward = Vector3.Transform(Vector3.UnitZ, rotation);
        var aspect = width / MathF.Max(1f, height);
        var viewProj = cam.ViewMatrix * Projection(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        frustum.Set(viewProj);

        Collect(world);
        Submit(cam, viewProj);
    }

    private void Collect(World world)
    {
        for (var s = 0; s < ShapeCount; s++) { opaque[s].Clear(); clear[s].Clear(); }
        shadows.Clear(); sprites.Clear(); glows.Clear();
        sorter.Clear();

        world.Collect(lights);
        world.Collect(renderers);
        foreach (var r in renderers)
        {
            Matrix4x4 model;
            if (r.Billboard)
            {
                var s = r.Transform.LossyScale;
                model = Matrix4x4.CreateScale(s) * Facing(r.Transform.Position);
            }
            else model = r.Transform.WorldMatrix;
            Add(r.Shape, model, r.Color, r.Lit);
        }

        world.Collect(compounds);
        foreach (var c in compounds) c.Emit(this);
        merged.Collect(world, frustum);

        world.Collect(blobs);
        foreach (var b in blobs)
        {
            b.Evaluate(out var centre, out var yaw, out var size, out var opacity);
            if (opacity <= 0.003f) continue;
            var model = Matrix4x4.CreateScale(size.X, 1, size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre + new Vector3(0, 0.015f, 0));
            if (!frustum.Visible(centre, MathF.Max(size.X, size.Y))) continue;
            shadows.Add(model, new EngineColor(0, 0, 0, opacity), 0, ModeDisc);
        }

        world.Collect(effects);
        foreach (var e in effects)
            for (var i = 0; i < e.Capacity && e.AliveCount > 0; i++)
            {
                if (!e.TryGetParticle(i, out var p) || p.Color.A <= 0.003f) continue;
                if (!frustum.Visible(p.Position, p.Size)) continue;
                var model = Sprite(p);
                if (p.Blend == ParticleBlend.Additive) glows.Add(model, p.Color, 0, ModeSprite, 1);
                else sorter.Add(Vector3.Dot(p.Position - eye, eyeForward), model, p.Color);
            }
        sorter.WriteFarToNear(sprites);
    }

    /// <summary>A primitive from a compound renderer (figures); culled, then batched by shape.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, EngineColor color, bool lit)
    {
        var centre = world.Translation;
        var radius = 0.87f * MathF.Sqrt(MathF.Max(MathF.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        if (!frustum.Visible(centre, radius)) return;
        var batch = color.A >= 0.999f ? opaque[(int)shape] : clear[(int)shape];
        batch.Add(world, color, lit ? 1 : 0, ModeSolid);
    }

    private void Submit(Camera cam, Matrix4x4 viewProj)
    {
        // Whatever raylib has batched goes out first; from here on the GL state is ours until the end.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Raylib.SetShaderValueMatrix(shader, locViewProj, Matrix4x4.Transpose(viewProj));
        SetLight(cam);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        long v = 0;
        for (var s = 0; s < ShapeCount; s++) v += opaque[s].Draw();
        v += merged.Draw();

        // Everything see-through tests depth but does not write it, from both sides.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        v += shadows.Draw();
        for (var s = 0; s < ShapeCount; s++) v += clear[s].Draw();
        v += sprites.Draw();
        Rlgl.SetBlendMode(BlendMode.Additive);
        v += glows.Draw();
        VerticesDrawn = v;
        long n = shadows.Count + sprites.Count + glows.Count;
        for (var s = 0; s < ShapeCount; s++) n += opaque[s].Count + clear[s].Count;
        InstancesDrawn = n + merged.Count;
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    private unsafe void SetLight(Camera cam)
    {
        var sun = FirstLight();
        var dir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = sun?.Color ?? EngineColor.White;
        var col = new Vector3(lc.R, lc.G, lc.B) * (sun?.Intensity ?? 1f);
        var ambient = sun?.Ambient ?? 0.4f;
        var bg = cam.BackgroundColor;
        var fog = new Vector3(bg.R, bg.G, bg.B);
        var range = new Vector2(cam.FarClip * 0.35f, cam.FarClip);
        var pos = eye;
        Raylib.SetShaderValue(shader, locLightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, &col, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, &ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locCameraPos, &pos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogRange, &range, ShaderUniformDataType.Vec2);
    }

    private DirectionalLight? FirstLight() => lights.Count > 0 ? lights[0] : null;

    /// <summary>A matrix that turns a unit quad (facing −z) to face the viewer at <paramref name="position"/>.</summary>
    private Matrix4x4 Facing(Vector3 position) => new(
        eyeRight.X, eyeRight.Y, eyeRight.Z, 0,
        eyeUp.X, eyeUp.Y, eyeUp.Z, 0,
        eyeForward.X, eyeForward.Y, eyeForward.Z, 0,
        position.X, position.Y, position.Z, 1);

    private Matrix4x4 Sprite(in ParticleView p)
    {
        var right = eyeRight;
        var up = eyeUp;
        var sx = p.Size;
        var sy = p.Size;
        if (p.Stretch > 0)
        {
            // Streaks lie along their motion as the viewer sees it.
            var v = p.Velocity - eyeForward * Vector3.Dot(p.Velocity, eyeForward);
            var len = v.Length();
            if (len > 1e-3f)
            {
                right = v / len;
                up = Vector3.Cross(eyeForward, right);
                sx = p.Size + len * p.Stretch * 2.5f;
            }
        }
        else
        {
            var (sin, cos) = MathF.SinCos(p.Rotation * MathX.Deg2Rad);
            var r = right * cos + up * sin;
            up = up * cos - right * sin;
            right = r;
        }
        return new Matrix4x4(
            right.X * sx, right.Y * sx, right.Z * sx, 0,
            up.X * sy, up.Y * sy, up.Z * sy, 0,
            eyeForward.X, eyeForward.Y, eyeForward.Z, 0,
            p.Position.X, p.Position.Y, p.Position.Z, 1);
    }

    /// <summary>Perspective projection (row vectors) of a left-handed view looking along +z, to GL's clip space.</summary>
    private static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad / 2f);
        var a = (far + near) / (far - near);
        var b = -2f * far * near / (far - near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    public static RlColor ToRl(EngineColor c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var b in opaque) b?.Dispose();
        foreach (var b in clear) b?.Dispose();
        shadows?.Dispose();
        sprites?.Dispose();
        glows?.Dispose();
        merged.Dispose();
        Raylib.UnloadShader(shader);
    }
}
