/*
 * Builds a seeded world and puts colliders into its active scene for the physics tests. Box,
 * Sphere and Mover go through Entity, which sets layer and position, and then set the shape on the
 * attached component. Nothing here steps the world: raycasts and overlaps can be asked at once,
 * while a test that waits for trigger hooks has to run it.
 */
using System.Numerics;
using Rapsheet.Engine.Physics;

namespace Rapsheet.Engine.Tests.Physics;

/// <summary>A headless world with helpers that place colliders the way level content does.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture() => World = new World(new WorldOptions { Seed = 1 });

    public World World { get; }
    public PhysicsWorld Physics => World.Physics;

    public Entity Entity(string name, Vector3 position, int layer = 0)
    {
        var e = World.ActiveScene.CreateEntity(name);
        e.Layer = layer;
        e.Transform.Position = position;
        return e;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var box = Entity(name, position, layer).AddComponent<BoxCollider>();
        // Set after AddComponent, so the collider has to follow later changes to its fields.
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var sphere = Entity(name, position).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// The position is that of the feet, not the centre: with height 2, feet at y = −1 centre the
    /// capsule on y = 0.
    /// </summary>
    public CapsuleMover Mover(string name, Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var mover = Entity(name, feet).AddComponent<CapsuleMover>();
        mover.Radius = radius;
        mover.Height = height;
        return mover;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public BoxCollider Floor(float size = 40f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
}

/// <summary>Writes down the physics hooks its entity hears, into a log shared by a test.</summary>
internal sealed class HookRecorder : Component
{
    /// <summary>
    /// Null unless a test compares the order of calls across entities; Entered is filled either
    /// way.
    /// </summary>
    public List<string>? Shared;
    public readonly List<Collider> Entered = new();
    public readonly List<MoverHit> Hits = new();

    public override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        // The hearer comes first: "T1<S1" means T1 was told of S1.
        Shared?.Add($"{Entity.Name}<{other.Entity.Name}");
    }

    public override void OnMoverHit(MoverHit hit) => Hits.Add(hit);
}

internal static class VectorAssert
{
    /// <summary>
    /// Compares the distance between the two points, not axis by axis; a distance equal to the
    /// tolerance still passes.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected} but was {actual} (tolerance {tolerance}).");
    }
}
