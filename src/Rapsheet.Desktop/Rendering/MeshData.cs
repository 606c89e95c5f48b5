using Rapsheet.Engine.Rendering;

namespace Rapsheet.Desktop.Rendering;

/// <summary>
/// The unit primitives as triangle lists of position and normal (six floats a vertex), made here so
/// every round shape has proper normals and one winding: counter-clockwise as seen from outside in
/// the game's own space, which the renderer draws without mirroring.
/// </summary>
internal static class MeshData
{
    public const int FloatsPerVertex = 6;

    /// <summary>Shared vertices (six floats each) and the triangles that index them.</summary>
    public readonly record struct Mesh(float[] Vertices, ushort[] Indices);

    /// <summary>Levels of detail of the round shapes, coarse to fine; boxes, planes and quads have one.</summary>
    public const int DetailLevels = 3;

    /// <summary>Whether the shape comes in several levels of detail.</summary>
    public static bool IsRound(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule;

    /// <summary>
    /// The detail level for a round shape whose bounding radius covers <paramref name="pixelRadius"/>
    /// pixels on screen: a handful of sides where facets cannot be told apart, more where they can.
    /// </summary>
    public static int DetailFor(float pixelRadius) => pixelRadius < 7f ? 0 : pixelRadius < 36f ? 1 : 2;

    /// <summary>
    /// The shape as an outline only, for shadows: corners shared whatever the faces' normals, so a box
    /// has 8 vertices instead of 24 and every vertex is shaded once.
    /// </summary>
    public static Mesh BuildSilhouette(PrimitiveShape shape, int detail) => Build(shape, detail, weld: true);

    public static Mesh Build(PrimitiveShape shape, int detail = DetailLevels - 1) => Build(shape, detail, weld: false);

    /// <summary>Sides round a cylinder, cone or capsule (and most spheres) at a level of detail.</summary>
    public static int Sides(int detail) => detail switch { 0 => 6, 1 => 10, _ => 16 };

    private static Mesh Build(PrimitiveShape shape, int detail, bool weld)
    {
        var sides = Sides(detail);
        return shape switch
        {
            PrimitiveShape.Box => Box(weld),
            PrimitiveShape.Sphere => Sphere(detail == 1 ? 8 : sides, detail switch { 0 => 3, 1 => 5, _ => 10 }, weld),
            PrimitiveShape.Cylinder => Cylinder(sides, cone: false, weld),
            PrimitiveShape.Cone => Cylinder(sides, cone: true, weld),
            PrimitiveShape.Capsule => Capsule(sides, detail + 1, weld),
            PrimitiveShape.Plane => Plane(weld),
            PrimitiveShape.Quad => Quad(weld),
            _ => Box(weld),
        };
    }

    private sealed class Writer
    {
        private readonly List<float> data = new();
        private readonly List<ushort> indices = new();
        private readonly Dictionary<(Vector3, Vector3), ushort> seen = new();
        private readonly bool weld;

        /// <param name="weld">Share vertices by place alone, dropping the normals (outlines for shadows).</param>
        public Writer(bool weld) => this.weld = weld;

        /// <summary>A triangle, turned if needed so that its face points along <paramref name="outward"/>.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector3 outward)
        {
            var face = Vector3.Cross(b - a, c - a);
            // In a left-handed space, counter-clockwise seen from outside means the cross product points in.
            if (Vector3.Dot(face, outward) > 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
            }
            V(a, na); V(b, nb); V(c, nc);
        }

        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Tri(a, b, c, n, n, n, n);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            Flat(a, b, c, n);
            Flat(a, c, d, n);
        }

        // Vertices that agree in place and normal are shared, so smooth shapes shade each corner once.
        private void V(Vector3 p, Vector3 n)
        {
            if (weld) n = Vector3.Zero;
            var key = (Round(p), Round(n));
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)(data.Count / FloatsPerVertex);
                seen[key] = index;
                data.Add(p.X); data.Add(p.Y); data.Add(p.Z);
                data.Add(n.X); data.Add(n.Y); data.Add(n.Z);
            }
            indices.Add(index);
        }

        private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

        public Mesh ToArray() => new(data.ToArray(), indices.ToArray());
    }

    private static Mesh Box(bool weld) => BoxFaces(weld, half: -1);

    /// <summary>
    /// Of a box seen from any point or direction, at most one face of each pair of opposite faces
    /// looks toward the viewer; the others are culled. A box half is those three faces alone, one per
    /// axis: bit 0 of <paramref name="half"/> picks +x over −x, bit 1 +y over −y, bit 2 +z over −z.
    /// Half the triangles of a whole box, the same pixels.
    /// </summary>
    public static Mesh BoxHalf(int half, bool weld) => BoxFaces(weld, half);

    /// <summary>Box halves: one for each choice of a face per axis.</summary>
    public const int BoxHalves = 8;

    /// <summary>
    /// The box half of a unit box placed by <paramref name="world"/> (row vectors) whose faces look
    /// toward <paramref name="toward"/>: from the box's centre to the viewer, or against the light for
    /// a directional one. Every face that looks that way is in it. −1 for a mirrored or flattened
    /// placement, whose faces turn the other way round: draw the whole box.
    /// </summary>
    public static int BoxHalfToward(in Matrix4x4 world, Vector3 toward) =>
        BoxFaceNormals(world, out var nx, out var ny, out var nz) ? BoxHalfToward(nx, ny, nz, toward) : -1;

    /// <summary>
    /// The normals of a placed box's +x, +y and +z faces (not of unit length), to ask
    /// <see cref="BoxHalfToward(Vector3, Vector3, Vector3, Vector3)"/> for several viewers at once;
    /// false for a mirrored or flattened placement.
    /// </summary>
    public static bool BoxFaceNormals(in Matrix4x4 world, out Vector3 nx, out Vector3 ny, out Vector3 nz)
    {
        var (ax, ay, az) = Axes(world);
        // The rows of the inverse times the determinant.
        nx = Vector3.Cross(ay, az);
        ny = Vector3.Cross(az, ax);
        nz = Vector3.Cross(ax, ay);
        return Vector3.Dot(ax, nx) > 0;
    }

    /// <summary>A placement's axes: where it takes the unit x, y and z (row vectors, without the move).</summary>
    private static (Vector3 X, Vector3 Y, Vector3 Z) Axes(in Matrix4x4 world) =>
        (new Vector3(world.M11, world.M12, world.M13), new Vector3(world.M21, world.M22, world.M23), new Vector3(world.M31, world.M32, world.M33));

    /// <summary>The box half toward <paramref name="toward"/> of a box with these <see cref="BoxFaceNormals"/>.</summary>
    public static int BoxHalfToward(Vector3 nx, Vector3 ny, Vector3 nz, Vector3 toward) =>
        (Vector3.Dot(toward, nx) > 0 ? 1 : 0) | (Vector3.Dot(toward, ny) > 0 ? 2 : 0) | (Vector3.Dot(toward, nz) > 0 ? 4 : 0);

    /// <param name="half">The faces to keep (see <see cref="BoxHalf"/>), or −1 for all six.</param>
    private static Mesh BoxFaces(bool weld, int half)
    {
        var w = new Writer(weld);
        const float h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
            for (var sign = -1; sign <= 1; sign += 2)
            {
                if (half >= 0 && ((half >> axis) & 1) != (sign > 0 ? 1 : 0)) continue;
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero; u[(axis + 1) % 3] = h;
                var v = Vector3.Zero; v[(axis + 2) % 3] = h;
                var c = n * h;
                w.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        return w.ToArray();
    }

    /// <summary>
    /// The outline of a box's shadow: seen from the light, the three faces of the box half toward it
    /// (see <see cref="BoxHalf"/>) meet at the corner nearest the light and make a hexagon round it,
    /// whose corners are the box's other corners but the farthest. Flattened along the light the
    /// hexagon covers what the three faces cover, with four triangles instead of six. Corners are shared.
    /// </summary>
    public static Mesh BoxOutline(int half)
    {
        var w = new Writer(weld: true);
        var near = new Vector3((half & 1) != 0 ? 0.5f : -0.5f, (half & 2) != 0 ? 0.5f : -0.5f, (half & 4) != 0 ? 0.5f : -0.5f);
        // Round the near corner: each corner differs from the next along one axis.
        Span<Vector3> ring = stackalloc Vector3[6];
        ring[0] = near * new Vector3(-1, 1, 1);
        ring[1] = near * new Vector3(-1, -1, 1);
        ring[2] = near * new Vector3(1, -1, 1);
        ring[3] = near * new Vector3(1, -1, -1);
        ring[4] = near * new Vector3(1, 1, -1);
        ring[5] = near * new Vector3(-1, 1, -1);
        // From any light that lights these three faces the hexagon is seen the same way round, as
        // from the direction of the near corner.
        for (var i = 1; i < 5; i++) w.Flat(ring[0], ring[i], ring[i + 1], near);
        return w.ToArray();
    }

    /// <summary>Shapes drawn as the part turned to the viewer: a turn about their axis by whole sides maps them onto themselves.</summary>
    public static bool IsTurnable(PrimitiveShape shape) => shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule;

    // How high the viewer is over a turnable shape decides which of its ends and rings face it: the
    // viewer's height in the shape's own frame is put in one of a few bands, split at these sines of
    // its elevation. A cylinder shows one end or the other; a cone's point and a capsule's ends show
    // more of them the higher the viewer.
    private static readonly float[] CylinderBands = { 0f }, ConeBands = { 0f, 0.3f, 0.6f }, CapsuleBands = { -0.5f, 0f, 0.5f };

    private static float[] BandEdges(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => CylinderBands,
        PrimitiveShape.Cone => ConeBands,
        _ => CapsuleBands,
    };

    /// <summary>Bands of the viewer's elevation over a turnable shape, each with its own part (see <see cref="TurnedPart"/>).</summary>
    public static int Bands(PrimitiveShape shape) => BandEdges(shape).Length + 1;

    /// <summary>
    /// The part of a turnable shape that may face a viewer whose direction, in the shape's own frame,
    /// lies between the first side's two edges (0 to one side's angle round the axis, from +z toward
    /// +x) and within the elevation <paramref name="band"/>: every triangle of the whole shape that
    /// faces some such direction, the rest left out. From a point rather than a direction it is the
    /// same or less: a face seen from a point outside a convex shape is seen from the direction from
    /// its centre to that point. <see cref="TurnedToward"/> turns it to any other viewer. Between about
    /// half and two thirds of the triangles.
    /// </summary>
    public static Mesh TurnedPart(PrimitiveShape shape, int detail, int band, bool weld)
    {
        var whole = Build(shape, detail, weld);
        var edges = BandEdges(shape);
        var low = MathF.Asin(band == 0 ? -1f : edges[band - 1]);
        var high = MathF.Asin(band == edges.Length ? 1f : edges[band]);
        var step = MathF.Tau / Sides(detail);
        var data = new List<float>();
        var indices = new List<ushort>();
        var renumbered = new Dictionary<ushort, ushort>();
        Vector3 At(ushort i) => new(whole.Vertices[i * FloatsPerVertex], whole.Vertices[i * FloatsPerVertex + 1], whole.Vertices[i * FloatsPerVertex + 2]);
        for (var t = 0; t < whole.Indices.Length; t += 3)
        {
            var (a, b, c) = (At(whole.Indices[t]), At(whole.Indices[t + 1]), At(whole.Indices[t + 2]));
            // Counter-clockwise from outside in a left-handed space: the cross product points in.
            var outward = -Vector3.Cross(b - a, c - a);
            if (!(outward.LengthSquared() > 0) || !FacesSome(Vector3.Normalize(outward), step, low, high)) continue;
            for (var k = 0; k < 3; k++)
            {
                var old = whole.Indices[t + k];
                if (!renumbered.TryGetValue(old, out var index))
                {
                    index = (ushort)(data.Count / FloatsPerVertex);
                    renumbered[old] = index;
                    for (var f = 0; f < FloatsPerVertex; f++) data.Add(whole.Vertices[old * FloatsPerVertex + f]);
                }
                indices.Add(index);
            }
        }
        return new Mesh(data.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// Whether a face with outward normal <paramref name="n"/> faces any direction at an angle round
    /// the axis from 0 to <paramref name="step"/> and an elevation from <paramref name="low"/> to
    /// <paramref name="high"/> (radians). Faces seen edge-on at most are left out.
    /// </summary>
    private static bool FacesSome(Vector3 n, float step, float low, float high)
    {
        // The nearest angle round the axis to the face's own; then, as the elevation's cosine is
        // never negative, the best of the elevations: an end of the band or the face's own if inside.
        var angle = MathF.Atan2(n.X, n.Z);
        if (angle < 0) angle += MathF.Tau;
        var off = angle <= step ? 0f : MathF.Min(angle - step, MathF.Tau - angle);
        var across = MathF.Sqrt(n.X * n.X + n.Z * n.Z) * MathF.Cos(off);
        float Facing(float elevation) => across * MathF.Cos(elevation) + n.Y * MathF.Sin(elevation);
        var best = MathF.Max(Facing(low), Facing(high));
        var own = MathF.Atan2(n.Y, across);
        if (own > low && own < high) best = MathF.Max(best, MathF.Sqrt(across * across + n.Y * n.Y));
        return best > 1e-5f;
    }

    /// <summary>
    /// For a turnable shape placed by <paramref name="world"/> (row vectors), drawn at
    /// <paramref name="detail"/>, the placement of its <see cref="TurnedPart"/> that covers all of it
    /// that faces <paramref name="toward"/> (from its centre to the viewer, or against a directional
    /// light), and the part's band: the shape turned about its axis by whole sides. False where the
    /// turn would show: a shape not round across its axis (stretched, sheared) or mirrored; draw it whole.
    /// </summary>
    public static bool TurnedToward(PrimitiveShape shape, int detail, in Matrix4x4 world, Vector3 toward, out Matrix4x4 placed, out int band)
    {
        var (ax, ay, az) = Axes(world);
        var s2 = ax.LengthSquared();
        const float tolerance = 1e-3f;
        placed = world;
        band = 0;
        var y2 = ay.LengthSquared();
        if (!(s2 > 1e-12f) || !(y2 > 1e-12f) || MathF.Abs(az.LengthSquared() - s2) > tolerance * s2 || MathF.Abs(Vector3.Dot(az, ax)) > tolerance * s2
            || MathF.Abs(Vector3.Dot(ax, ay)) > tolerance * MathF.Sqrt(s2 * y2) || MathF.Abs(Vector3.Dot(ay, az)) > tolerance * MathF.Sqrt(s2 * y2)
            || Vector3.Dot(Vector3.Cross(ax, ay), az) <= 0)
            return false;
        // The direction in the shape's own frame, whose axes are at right angles.
        var local = new Vector3(Vector3.Dot(toward, ax) / s2, Vector3.Dot(toward, ay) / y2, Vector3.Dot(toward, az) / s2);
        var length = local.Length();
        if (!(length > 1e-12f)) return false;
        var edges = BandEdges(shape);
        var rise = local.Y / length;
        while (band < edges.Length && rise >= edges[band]) band++;
        var sides = Sides(detail);
        var step = MathF.Tau / sides;
        var angle = MathF.Atan2(local.X, local.Z);
        if (angle < 0) angle += MathF.Tau;
        var turns = (int)(angle / step);
        if (turns >= sides) turns = 0;
        if (turns == 0) return true;
        // A turn about y of the shape's own frame: its x and z axes turn; the rest stays.
        var (sin, cos) = MathF.SinCos(turns * step);
        var x = cos * ax - sin * az;
        var z = sin * ax + cos * az;
        placed.M11 = x.X; placed.M12 = x.Y; placed.M13 = x.Z;
        placed.M31 = z.X; placed.M32 = z.Y; placed.M33 = z.Z;
        return true;
    }

    private static Vector3 OnSphere(float lat, float lon) =>
        new(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));

    /// <summary>
    /// Half a sphere of diameter 1, its pole on +z: from any point outside a sphere less than half of
    /// it can be seen, and from a light exactly half is lit, so a dome turned to face the viewer (see
    /// <see cref="DomeToward"/>) shows the same as the whole sphere with half the triangles or fewer.
    /// As many sides round its rim as the sphere at the same level of detail.
    /// </summary>
    public static Mesh Dome(int detail, bool weld)
    {
        var (segments, rings) = detail switch { 0 => (6, 1), 1 => (8, 2), _ => (16, 5) };
        var w = new Writer(weld);
        // The rings run from the rim (latitude 0) to the pole, about +z.
        Vector3 At(int ring, int s)
        {
            var lat = MathF.PI / 2 * ring / rings;
            var lon = MathF.PI * 2 * s / segments;
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat));
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = At(r, s), b = At(r, s + 1), c = At(r + 1, s + 1), d = At(r + 1, s);
                var mid = Vector3.Normalize(a + b + c + d);
                w.Tri(a * 0.5f, b * 0.5f, c * 0.5f, a, b, c, mid);
                if (r < rings - 1) w.Tri(a * 0.5f, c * 0.5f, d * 0.5f, a, c, d, mid);
            }
        return w.ToArray();
    }

    /// <summary>
    /// For a sphere placed by <paramref name="world"/> (row vectors) with the same scale along every
    /// axis, the placement of a <see cref="Dome"/> that covers all of it that faces
    /// <paramref name="toward"/> (from the centre to the viewer, or against a directional light):
    /// the sphere turned in place so its pole points that way. False for a stretched, sheared or
    /// mirrored sphere (draw it whole).
    /// </summary>
    public static bool DomeToward(in Matrix4x4 world, Vector3 toward, out Matrix4x4 placed)
    {
        var (ax, ay, az) = Axes(world);
        var s2 = ax.LengthSquared();
        const float tolerance = 1e-3f;
        placed = world;
        if (!(s2 > 1e-12f) || MathF.Abs(ay.LengthSquared() - s2) > tolerance * s2 || MathF.Abs(az.LengthSquared() - s2) > tolerance * s2
            || MathF.Abs(Vector3.Dot(ax, ay)) > tolerance * s2 || MathF.Abs(Vector3.Dot(ay, az)) > tolerance * s2 || MathF.Abs(Vector3.Dot(az, ax)) > tolerance * s2
            || Vector3.Dot(Vector3.Cross(ax, ay), az) <= 0)
            return false;
        // The direction in the sphere's own frame: its axes are at right angles and of one length.
        var u = new Vector3(Vector3.Dot(toward, ax), Vector3.Dot(toward, ay), Vector3.Dot(toward, az));
        var length = u.Length();
        if (!(length > 1e-12f)) return false;
        u /= length;
        // The shortest turn of +z onto u; straight back, half a turn about x.
        var turn = u.Z > -0.9999f ? Quaternion.Normalize(new Quaternion(-u.Y, u.X, 0, 1 + u.Z)) : new Quaternion(1, 0, 0, 0);
        placed = Matrix4x4.CreateFromQuaternion(turn) * world;
        return true;
    }

    private static Mesh Sphere(int segments, int rings, bool weld)
    {
        var w = new Writer(weld);
        for (var r = 0; r < rings; r++)
        {
            var lat0 = -MathF.PI / 2 + MathF.PI * r / rings;
            var lat1 = -MathF.PI / 2 + MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var lon0 = MathF.PI * 2 * s / segments;
                var lon1 = MathF.PI * 2 * (s + 1) / segments;
                var a = OnSphere(lat0, lon0); var b = OnSphere(lat0, lon1);
                var c = OnSphere(lat1, lon1); var d = OnSphere(lat1, lon0);
                var mid = Vector3.Normalize(a + b + c + d);
                if (r > 0) w.Tri(a * 0.5f, b * 0.5f, c * 0.5f, a, b, c, mid);
                if (r < rings - 1) w.Tri(a * 0.5f, c * 0.5f, d * 0.5f, a, c, d, mid);
            }
        }
        return w.ToArray();
    }

    private static Mesh Cylinder(int segments, bool cone, bool weld)
    {
        var w = new Writer(weld);
        var top = cone ? 0f : 0.5f;
        var slope = cone ? 0.5f : 0f;   // the cone's side normals lean up by its slope
        for (var s = 0; s < segments; s++)
        {
            var a0 = MathF.PI * 2 * s / segments;
            var a1 = MathF.PI * 2 * (s + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            var b0 = d0 * 0.5f - Vector3.UnitY * 0.5f;
            var b1 = d1 * 0.5f - Vector3.UnitY * 0.5f;
            var t0 = d0 * top + Vector3.UnitY * 0.5f;
            var t1 = d1 * top + Vector3.UnitY * 0.5f;
            var outward = Vector3.Normalize(d0 + d1);
            w.Tri(b0, b1, t1, n0, n1, n1, outward);
            if (!cone) w.Tri(b0, t1, t0, n0, n1, n0, outward);
        }
        // The flat ends as fans from one corner of the rim: two triangles fewer than round a centre.
        Vector3 Rim(int s, float y, float r) => new(MathF.Sin(MathF.PI * 2 * s / segments) * r, y, MathF.Cos(MathF.PI * 2 * s / segments) * r);
        for (var s = 1; s < segments - 1; s++)
        {
            w.Flat(Rim(0, -0.5f, 0.5f), Rim(s, -0.5f, 0.5f), Rim(s + 1, -0.5f, 0.5f), -Vector3.UnitY);
            if (!cone) w.Flat(Rim(0, 0.5f, top), Rim(s, 0.5f, top), Rim(s + 1, 0.5f, top), Vector3.UnitY);
        }
        return w.ToArray();
    }

    /// <summary>A pill 1 high and 1 wide: a cylinder with rounded ends a quarter of the height each.</summary>
    private static Mesh Capsule(int segments, int capRings, bool weld)
    {
        var w = new Writer(weld);
        // Rings from the bottom pole to the top one: (latitude, height of the ring's centre).
        var rings = new List<(float Lat, float Y)>();
        for (var r = 0; r <= capRings; r++) rings.Add((-MathF.PI / 2 + MathF.PI / 2 * r / capRings, -0.25f));
        for (var r = 0; r <= capRings; r++) rings.Add((MathF.PI / 2 * r / capRings, 0.25f));
        Vector3 P((float Lat, float Y) ring, float lon)
        {
            var p = OnSphere(ring.Lat, lon) * 0.5f;
            return new Vector3(p.X, p.Y * 0.5f + ring.Y, p.Z);
        }
        Vector3 N((float Lat, float Y) ring, float lon)
        {
            var n = OnSphere(ring.Lat, lon);
            return Vector3.Normalize(new Vector3(n.X, n.Y * 2f, n.Z));
        }
        for (var r = 0; r < rings.Count - 1; r++)
            for (var s = 0; s < segments; s++)
            {
                var o0 = MathF.PI * 2 * s / segments;
                var o1 = MathF.PI * 2 * (s + 1) / segments;
                var a = P(rings[r], o0); var b = P(rings[r], o1);
                var c = P(rings[r + 1], o1); var d = P(rings[r + 1], o0);
                var na = N(rings[r], o0); var nb = N(rings[r], o1);
                var nc = N(rings[r + 1], o1); var nd = N(rings[r + 1], o0);
                var outward = Vector3.Normalize(na + nb + nc + nd);
                if (Vector3.DistanceSquared(a, b) > 1e-10f) w.Tri(a, b, c, na, nb, nc, outward);
                if (Vector3.DistanceSquared(c, d) > 1e-10f) w.Tri(a, c, d, na, nc, nd, outward);
            }
        return w.ToArray();
    }

    private static Mesh Plane(bool weld)
    {
        var w = new Writer(weld);
        w.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        return w.ToArray();
    }

    private static Mesh Quad(bool weld)
    {
        var w = new Writer(weld);
        w.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return w.ToArray();
    }
}
