namespace Rapsheet.Engine.Rendering;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Plane, Quad }

/// <summary>
/// Draws one primitive of unit size, scaled by the transform: a box of 1×1×1, a sphere of diameter 1,
/// a cylinder, capsule or cone 1 high and 1 wide, a plane of 1×1 facing up, a quad of 1×1 facing −z.
/// </summary>
public class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;
    public Color Color = Color.White;
    /// <summary>Turns the primitive to face the camera (particles, markers).</summary>
    public bool Billboard;
    /// <summary>Lit by the directional light; off for glowing things (lamps, flames, screens).</summary>
    public bool Lit = true;
}
