namespace Rapsheet.Engine.Physics;

/// <summary>The nearest hit of a ray: the collider, the point on its surface, the surface normal there and the distance from the origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
