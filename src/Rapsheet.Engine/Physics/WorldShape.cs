using System.Runtime.CompilerServices;

namespace Rapsheet.Engine.Physics;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in the world, recomputed when its transform or shape fields change.
/// Boxes are oriented (unit axes and half extents, scale applied); capsules are always upright: a
/// vertical core segment of half length <see cref="HalfSegment"/> around <see cref="Center"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>A box not turned at all: its axes are the world's.</summary>
    public bool Straight;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public float Radius;
    public float HalfSegment;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = Vector3.Abs(half),
        Straight = rotation == Quaternion.Identity,
    };

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = MathF.Max(radius, 0f),
    };

    /// <summary>An upright capsule of total height <paramref name="height"/> (caps included).</summary>
    public static WorldShape Capsule(Vector3 center, float radius, float height)
    {
        radius = MathF.Max(radius, 0f);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Radius = radius,
            HalfSegment = MathF.Max(height * 0.5f - radius, 0f),
        };
    }

    public readonly Vector3 SegmentBottom => new(Center.X, Center.Y - HalfSegment, Center.Z);
    public readonly Vector3 SegmentTop => new(Center.X, Center.Y + HalfSegment, Center.Z);

    public readonly Aabb Bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Kind switch
        {
            ShapeKind.Box => Aabb.FromCenter(Center,
                Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z),
            ShapeKind.Sphere => Aabb.FromCenter(Center, new Vector3(Radius)),
            _ => Aabb.FromCenter(Center, new Vector3(Radius, HalfSegment + Radius, Radius)),
        };
    }

    /// <summary>World point to the box's own frame (centre at the origin, axes aligned).</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + DirectionToWorld(local);

    public readonly Vector3 DirectionToWorld(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;
}
