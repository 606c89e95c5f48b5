using Rapsheet.Engine.Rendering;

namespace Rapsheet.Figures;

/// <summary>One primitive of a figure, fixed to a bone: its shape, place and size in the bone's frame, and colour.</summary>
public readonly record struct FigurePart(HumanBone Bone, PrimitiveShape Shape, Matrix4x4 Local, Color Color);
