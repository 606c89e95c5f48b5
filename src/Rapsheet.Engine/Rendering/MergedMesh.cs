using System.Globalization;

namespace Rapsheet.Engine.Rendering;

/// <summary>
/// Many unmoving primitives of one colour drawn as one mesh: a level's floor tiles, walls or the
/// roofs around it. The backend joins the parts once, when it first sees the component, and then
/// draws them with the entity's transform in one call, so the parts must not change after the
/// entity is built (make a new entity instead).
/// </summary>
public class MergedMesh : Component
{
    /// <summary>Floats per part in <see cref="Parts"/>.</summary>
    public const int Stride = 10;

    public Color Color = Color.White;
    public bool Lit = true;

    /// <summary>
    /// The parts, <see cref="Stride"/> floats each, in the entity's own space: the centre (x, y, z),
    /// the size (x, y, z), the rotation as Euler angles in degrees (x, y, z, as content gives them),
    /// and the <see cref="PrimitiveShape"/> as a number. Sizes are those of the unit
    /// primitive scaled, as a <see cref="MeshRenderer"/>'s transform scales it.
    /// </summary>
    public float[] Parts = Array.Empty<float>();

    /// <summary>
    /// <see cref="Parts"/> as content writes it: the numbers in one text, separated by spaces (a
    /// level's floor has thousands; one text reads far quicker than a list of as many values).
    /// </summary>
    public string PartsText
    {
        get => string.Join(' ', Parts.Select(p => p.ToString(CultureInfo.InvariantCulture)));
        set
        {
            var numbers = new List<float>();
            foreach (var word in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
                    throw new FormatException($"'{word}' is not a number");
                numbers.Add(f);
            }
            if (numbers.Count % Stride != 0) throw new FormatException($"{numbers.Count} numbers do not make whole parts of {Stride}");
            Parts = numbers.ToArray();
        }
    }

    public int PartCount => Parts.Length / Stride;

    /// <summary>The local matrix (row vectors) of part <paramref name="i"/>, and its shape.</summary>
    public PrimitiveShape Part(int i, out Matrix4x4 local)
    {
        var o = i * Stride;
        var rotation = MathX.Euler(Parts[o + 6], Parts[o + 7], Parts[o + 8]);
        local = Matrix4x4.CreateScale(Parts[o + 3], Parts[o + 4], Parts[o + 5])
            * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(Parts[o], Parts[o + 1], Parts[o + 2]);
        return (PrimitiveShape)(int)Parts[o + 9];
    }
}
