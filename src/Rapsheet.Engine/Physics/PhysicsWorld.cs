namespace Rapsheet.Engine.Physics;

/// <summary>The kinematic physics of the world: colliders, trigger contacts and queries.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Frame step 4, after the fixed updates: trigger contacts of this step.</summary>
    internal void Step()
    {
        _ = world;
    }
}
