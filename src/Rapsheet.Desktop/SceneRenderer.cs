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
/// one instanced batch per shape and level of detail (round shapes get fewer sides the smaller they
/// are on screen); of a box, a sphere, a cylinder, a cone or a capsule only the part that can face
/// the viewer is drawn (for its shadow, the part that faces the sun). The frame is drawn in passes:
/// opaque shapes; shadows (the soft blob discs, then the casters flattened onto their ground along
/// the sun, each pixel darkened once however many overlap); see-through shapes (without writing
/// depth); smoke-like particles far to near; glowing particles added on top. Nothing is allocated per frame once the lists have grown to the scene's size.
/// </summary>
internal sealed class SceneRenderer : IDisposable, IPrimitiveSink
{
    private ShapeBatches opaque = null!;
    private ShapeBatches flatBoxes = null!;
    private ShapeBatches clear = null!;
    private ShapeBatches casters = null!;
    private InstanceBatch discs = null!;
    private InstanceBatch sprites = null!;
    private InstanceBatch glows = null!;
    private SceneShader solidShader = null!;
    private SceneShader flatShader = null!;
    private SceneShader casterShader = null!;
    private SceneShader discShader = null!;
    private SceneShader spriteShader = null!;
    private byte shadowMark;
    private bool unmade = true;
    private int framesDrawn;

    private readonly List<MeshRenderer> renderers = new();
    private readonly List<CompoundRenderer> compounds = new();
    private readonly List<BlobShadow> blobs = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly ShadowCasters shadowCasters = new();
    private readonly Frustum frustum = new();
    private readonly ParticleSorter sorter = new();
    private readonly MergedMeshes merged = new();
    private Vector3 eye, eyeRight, eyeUp, eyeForward, sun;
    private float pixelsPerUnit, nearClip, fogFlat;
    private BlobShadow? emitting;
    private SceneUniforms uniforms;

    /// <summary>
    /// How far above its ground a shadow is drawn: over floor tiles, decals and markings, so that it
    /// darkens them too, and too little to be seen as floating from any of the game's cameras.
    /// </summary>
    private const float ShadowLift = 0.05f;

    /// <summary>Parts thinner than this (world units) cast no shadow of their own.</summary>
    private const float MinCasterThickness = 0.035f;

    /// <summary>Darkness of the shadows of walls and buildings (the merged meshes that stand up).</summary>
    private const float StandingShadowDarkness = 0.3f;

    /// <summary>Parts smaller than this on screen (bounding radius in pixels) cast no shadow.</summary>
    private const float MinCasterPixels = 4f;

    /// <summary>
    /// The opaque solids, and then the shadows, are handed to the driver as each ends when they are at
    /// least this many vertices: a software driver then fills their pixels on its other cores while
    /// the rest is submitted. A small scene is handed over once, at the end: each hand-over costs a little.
    /// </summary>
    private const long FlushVertices = 20000;

    /// <summary>Vertices and instances of the last frame's 3-D pass, for the benchmarks.</summary>
    public long VerticesDrawn { get; private set; }
    public long InstancesDrawn { get; private set; }
    /// <summary>Time the last frame spent gathering and sorting what to draw, before any drawing.</summary>
    public double CollectMilliseconds { get; private set; }

    public void Load()
    {
        Shaders.SetRoom(GlCalls.VertexUniformVectors());
        opaque = new ShapeBatches(256);
        flatBoxes = new ShapeBatches(256, boxesOnly: true);
        clear = new ShapeBatches(16);
        casters = new ShapeBatches(128, silhouettes: true);
        // The shapes' meshes are laid out on another core while the game starts; the batches that
        // hold them on the GPU are made as they are first drawn, and the rest a few a frame after.
        var sets = new[] { opaque, flatBoxes, clear, casters };
        Task.Run(() =>
        {
            foreach (var set in sets) set.PrepareMeshes();
        });
        discs = new InstanceBatch(MeshData.Build(PrimitiveShape.Plane), 128, copy: true);
        sprites = new InstanceBatch(MeshData.Build(PrimitiveShape.Quad), 256, copy: true);
        glows = new InstanceBatch(MeshData.Build(PrimitiveShape.Quad), 256, copy: true);
        solidShader = new SceneShader(Shaders.SolidVertex, Shaders.ColorFragment);
        flatShader = new SceneShader(Shaders.FlatSolidVertex, Shaders.FlatColorFragment);
        casterShader = new SceneShader(Shaders.CasterVertex, Shaders.ShadowFragment);
        discShader = new SceneShader(Shaders.DiscVertex, Shaders.DiscFragment);
        spriteShader = new SceneShader(Shaders.SpriteVertex, Shaders.SpriteFragment);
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
        pixelsPerUnit = height * 0.5f / MathF.Tan(cam.FieldOfView * MathX.Deg2Rad / 2f);
        nearClip = cam.NearClip;

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Collect(lights);
        SetUniforms(cam, viewProj);
        Collect(world);
        CollectMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        Submit();
        // The shapes' variants not drawn yet are made a few a frame after the first frames, while
        // the player is still on the menu, so that none is left to make in play.
        if (unmade && ++framesDrawn > 2) unmade = opaque.MakeSome(2) | flatBoxes.MakeSome(2) | clear.MakeSome(2) | casters.MakeSome(2);
    }

    private void Collect(World world)
    {
        opaque.Clear(); flatBoxes.Clear(); clear.Clear(); casters.Clear();
        discs.Clear(); sprites.Clear(); glows.Clear();
        sorter.Clear();

        world.Collect(blobs);
        shadowCasters.Set(blobs);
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
            AddPrimitive(r.Shape, model, r.Color, r.Lit, r.Billboard ? null : shadowCasters.Of(r.Entity));
        }

        world.Collect(compounds);
        foreach (var c in compounds)
        {
            emitting = shadowCasters.Of(c.Entity);
            c.Emit(this);
        }
        emitting = null;
        merged.Collect(world, frustum, sun);

        foreach (var b in blobs)
        {
            b.Evaluate(out var centre, out var yaw, out var size, out var opacity);
            if (opacity <= 0.003f) continue;
            if (!frustum.Visible(centre, MathF.Max(size.X, size.Y))) continue;
            var model = Matrix4x4.CreateScale(size.X, 1, size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre + new Vector3(0, ShadowLift, 0));
            discs.Add(model, new EngineColor(0, 0, 0, opacity), Vector4.Zero);
        }

        world.Collect(effects);
        foreach (var e in effects)
            for (var i = 0; i < e.Capacity && e.AliveCount > 0; i++)
            {
                if (!e.TryGetParticle(i, out var p) || p.Color.A <= 0.003f) continue;
                if (!frustum.Visible(p.Position, p.Size)) continue;
                var model = Sprite(p);
                if (p.Blend == ParticleBlend.Additive) glows.Add(model, p.Color, new Vector4(0, 0, 1, 0));
                else sorter.Add(Vector3.Dot(p.Position - eye, eyeForward), model, p.Color);
            }
        sorter.WriteFarToNear(sprites);
    }

    /// <summary>A primitive from a compound renderer (figures); culled, then batched by shape.</summary>
    public void Add(PrimitiveShape shape, in Matrix4x4 world, EngineColor color, bool lit) =>
        AddPrimitive(shape, world, color, lit, emitting);

    private void AddPrimitive(PrimitiveShape shape, in Matrix4x4 world, EngineColor color, bool lit, BlobShadow? shadow)
    {
        var centre = world.Translation;
        var x2 = world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13;
        var y2 = world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23;
        var z2 = world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33;
        var radius = 0.87f * MathF.Sqrt(MathF.Max(MathF.Max(x2, y2), z2));
        var solid = color.A >= 0.999f;
        // A box's faces, asked once which look toward the viewer and which toward the sun.
        Vector3 nx = default, ny = default, nz = default;
        var placedBox = shape == PrimitiveShape.Box && MeshData.BoxFaceNormals(world, out nx, out ny, out nz);
        if (frustum.Visible(centre, radius))
        {
            var parameters = new Vector4(lit ? 1 : 0, 0, 0, 0);
            if (!solid) clear.Add(shape, shape == PrimitiveShape.Box ? ShapeBatches.WholeBox : Detail(shape, centre, radius), world, color, parameters);
            else if (shape == PrimitiveShape.Box) (FlatInFog(centre, radius) ? flatBoxes : opaque).Add(shape, placedBox ? MeshData.BoxHalfToward(nx, ny, nz, eye - centre) : ShapeBatches.WholeBox, world, color, parameters);
            else if (shape == PrimitiveShape.Sphere && MeshData.DomeToward(world, eye - centre, out var dome))
                opaque.Add(shape, ShapeBatches.Dome + Detail(shape, centre, radius), dome, color, parameters);
            else if (MeshData.IsTurnable(shape) && Detail(shape, centre, radius) is var detail && MeshData.TurnedToward(shape, detail, world, eye - centre, out var turned, out var band))
                opaque.Add(shape, ShapeBatches.Turned(shape, detail, band), turned, color, parameters);
            else opaque.Add(shape, Detail(shape, centre, radius), world, color, parameters);
        }
        // Glowing, see-through and flat things cast nothing; nor do badges, patches and trims, thin
        // plates that lie on a bigger part whose shadow already covers theirs.
        if (shadow == null || !lit || !solid || shape is PrimitiveShape.Plane or PrimitiveShape.Quad) return;
        if (MathF.Min(MathF.Min(x2, y2), z2) < MinCasterThickness * MinCasterThickness) return;
        var ground = shadow.GroundHeight;
        var fall = MathF.Max(centre.Y - ground, 0f) / -sun.Y;
        var onGround = new Vector3(centre.X + sun.X * fall, ground, centre.Z + sun.Z * fall);
        // The flattened shape stretches along the light: its reach grows with the slope of the sun.
        var reach = radius * (1f + new Vector2(sun.X, sun.Z).Length() / -sun.Y);
        if (!frustum.Visible(onGround, reach)) return;
        // A shadow a few pixels across is lost in the bigger ones beside it; a dark silhouette does
        // not need a smooth outline either: one level coarser than the shape itself.
        var pixels = PixelRadius(onGround, radius);
        if (pixels < MinCasterPixels) return;
        // Of a box, the faces toward the sun alone cover its shadow (or their outline); of a sphere,
        // the lit half; of a cylinder, cone or capsule, the part turned to the sun.
        var coarse = MeshData.IsRound(shape) ? Math.Max(0, MeshData.DetailFor(pixels) - 1) : 0;
        var darkness = new Vector4(shadow.Opacity, 0, 0, ground + ShadowLift);
        if (shape == PrimitiveShape.Box) casters.Add(shape, placedBox ? BoxShadow(world, MeshData.BoxHalfToward(nx, ny, nz, -sun), ground + ShadowLift) : ShapeBatches.WholeBox, world, color, darkness);
        else if (shape == PrimitiveShape.Sphere && MeshData.DomeToward(world, -sun, out var litHalf)) casters.Add(shape, ShapeBatches.Dome + coarse, litHalf, color, darkness);
        else if (MeshData.IsTurnable(shape) && MeshData.TurnedToward(shape, coarse, world, -sun, out var litPart, out var litBand)) casters.Add(shape, ShapeBatches.Turned(shape, coarse, litBand), litPart, color, darkness);
        else casters.Add(shape, coarse, world, color, darkness);
    }

    /// <summary>
    /// The shadow of a box: the outline of its half toward the sun where the box stands wholly above
    /// the ground its shadow is drawn on (its own ground, lifted), flattened in one straight slide; the
    /// faces themselves where a corner dips below, as the part under it flattens straight down and the
    /// outline would no longer follow.
    /// </summary>
    private static int BoxShadow(in Matrix4x4 world, int half, float ground)
    {
        var bottom = world.M42 - 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
        return bottom >= ground ? ShapeBatches.BoxOutline + half : half;
    }

    /// <summary>
    /// Whether the fog is the same, near enough, all over a shape: it lies wholly before the fog
    /// starts, or it is too small for the fog to change across it by a shade.
    /// </summary>
    private bool FlatInFog(Vector3 centre, float radius)
    {
        if (radius <= fogFlat) return true;
        var clearOfFog = uniforms.FogRange.X - radius;
        return clearOfFog > 0 && Vector3.DistanceSquared(centre, eye) <= clearOfFog * clearOfFog;
    }

    private int Detail(PrimitiveShape shape, Vector3 centre, float radius) =>
        MeshData.IsRound(shape) ? MeshData.DetailFor(PixelRadius(centre, radius)) : 0;

    /// <summary>How many pixels a sphere of <paramref name="radius"/> at <paramref name="centre"/> covers on screen, roughly.</summary>
    private float PixelRadius(Vector3 centre, float radius) =>
        radius * pixelsPerUnit / MathF.Max(Vector3.Dot(centre - eye, eyeForward), nearClip);

    private void Submit()
    {
        // Whatever raylib has batched goes out first; from here on the GL state is ours until the end.
        Rlgl.DrawRenderBatchActive();
        long v = 0;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        flatShader.Use(uniforms);
        v += flatBoxes.Draw();
        solidShader.Use(uniforms);
        v += opaque.Draw();
        v += merged.Draw();
        if (v >= FlushVertices) GlCalls.Flush();

        // Everything see-through tests depth but does not write it, from both sides. Whatever stands
        // on the ground hides the shadow under it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        discShader.Use(uniforms);
        v += discs.Draw();
        // A shadow where two casters' shadows (or a figure's own limbs) overlap is no darker.
        shadowMark = (byte)(shadowMark % 255 + 1);
        GlCalls.BeginOncePerPixel(shadowMark);
        // Of a flattened solid, the faces toward the sun cover its whole shadow; the rest face away.
        Rlgl.EnableBackfaceCulling();
        casterShader.Use(uniforms);
        var solids = v;
        v += casters.Draw();
        v += merged.DrawShadows(StandingShadowDarkness, ShadowLift);
        Rlgl.DisableBackfaceCulling();
        GlCalls.EndOncePerPixel();
        if (v - solids >= FlushVertices) GlCalls.Flush();

        solidShader.Use(uniforms);
        v += clear.Draw();
        spriteShader.Use(uniforms);
        v += sprites.Draw();
        Rlgl.SetBlendMode(BlendMode.Additive);
        v += glows.Draw();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
        SceneShader.Release();
        GlCalls.Flush();
        VerticesDrawn = v;
        InstancesDrawn = opaque.Count + flatBoxes.Count + merged.Count + clear.Count + casters.Count + discs.Count + sprites.Count + glows.Count;
    }

    private void SetUniforms(Camera cam, Matrix4x4 viewProj)
    {
        var light = lights.Count > 0 ? lights[0] : null;
        var dir = light != null ? Vector3.Normalize(light.Direction) : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lc = light?.Color ?? EngineColor.White;
        var bg = cam.BackgroundColor;
        uniforms = new SceneUniforms
        {
            ViewProj = viewProj,
            LightDir = dir,
            LightColor = new Vector3(lc.R, lc.G, lc.B) * (light?.Intensity ?? 1f),
            Ambient = light?.Ambient ?? 0.4f,
            CameraPos = eye,
            FogColor = new Vector3(bg.R, bg.G, bg.B),
            FogRange = new Vector2(cam.FarClip * 0.35f, cam.FarClip),
        };
        sun = ShadowDirection(dir);
        // The fog darkens by the square of how far into its range a point is: at most a shade (1/255) over this radius.
        fogFlat = (uniforms.FogRange.Y - uniforms.FogRange.X) / 255f / 4f;
    }

    /// <summary>
    /// The direction shadows are cast in: the sun's, kept at least about 35° above the horizon so that
    /// a low (or upward) light still throws shadows at most about one and a half times as long as
    /// their caster is tall, rather than endless ones.
    /// </summary>
    internal static Vector3 ShadowDirection(Vector3 light)
    {
        var flat = new Vector2(light.X, light.Z);
        var down = -light.Y;
        const float minDown = 0.57f;   // sin 35°
        if (down >= minDown) return light;
        var len = flat.Length();
        var side = len > 1e-4f ? flat / len : Vector2.Zero;
        var cos = MathF.Sqrt(1f - minDown * minDown);
        return new Vector3(side.X * cos, -minDown, side.Y * cos);
    }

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
        opaque?.Dispose();
        flatBoxes?.Dispose();
        clear?.Dispose();
        casters?.Dispose();
        discs?.Dispose();
        sprites?.Dispose();
        glows?.Dispose();
        solidShader?.Dispose();
        flatShader?.Dispose();
        casterShader?.Dispose();
        discShader?.Dispose();
        spriteShader?.Dispose();
        merged.Dispose();
        sorter.Dispose();
    }
}
