/*
 * Collects the primitive shapes that make up a figure's look, each tied to a bone and placed
 * relative to it. Box, Sphere and Pair all end in Add, which folds size, rotation and centre into
 * one matrix and appends the part to a list. A look calls Body for the standard figure, adds its
 * own pieces over it, then takes the array from Build.
 */
using Rapsheet.Engine.Rendering;
using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

/// <summary>Colours of the standard body, from the head down.</summary>
public sealed class BodyColors
{
    public string Skin = "#e0ac69";
    public string Torso = "#888888";
    public string UpperArm = "#888888";
    public string Forearm = "#888888";
    /// <summary>
    /// When empty, Body paints the hands in Skin, so only gloved looks need to set it.
    /// </summary>
    public string Hand = "";
    public string Pelvis = "#555555";
    public string Thigh = "#555555";
    public string Shin = "#555555";
    public string Shoe = "#222222";
    public string Eyes = "#1d1d24";
    /// <summary>
    /// A wider or narrower torso leaves the arms where they are, since their bones and boxes do not
    /// read this value.
    /// </summary>
    public float TorsoWidth = 0.56f;
}

/// <summary>Writes the parts of an outfit: the standard chunky body and whatever each look adds to it.</summary>
public sealed class OutfitBuilder
{
    private readonly List<FigurePart> parts = new();

    public FigurePart[] Build() => parts.ToArray();

    public OutfitBuilder Add(HumanBone bone, PrimitiveShape shape, Vector3 centre, Vector3 size, string color, Vector3 euler = default)
    {
        // Row-vector order: the shape is scaled along its own axes, then turned, then moved. With
        // the translation earlier, the size and rotation would also act on the centre.
        var local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
        parts.Add(new FigurePart(bone, shape, local, Color.Html(color)));
        return this;
    }

    public OutfitBuilder Box(HumanBone bone, Vector3 centre, Vector3 size, string color, Vector3 euler = default) =>
        Add(bone, PrimitiveShape.Box, centre, size, color, euler);

    public OutfitBuilder Sphere(HumanBone bone, Vector3 centre, float diameter, string color) =>
        Add(bone, PrimitiveShape.Sphere, centre, new Vector3(diameter), color);

    /// <summary>The same box on both sides, the left one at −x.</summary>
    public OutfitBuilder Pair(HumanBone left, HumanBone right, Vector3 centre, Vector3 size, string color)
    {
        // The centre is given for the right side; only its x is negated for the left, so 0.092
        // becomes -0.092. Size is used unchanged on both.
        Box(right, centre, size, color);
        return Box(left, centre with { X = -centre.X }, size, color);
    }

    /// <summary>Head, torso, pelvis, arms, hands, legs and feet; the head is a ball with two eyes.</summary>
    public OutfitBuilder Body(BodyColors c)
    {
        var hand = c.Hand.Length > 0 ? c.Hand : c.Skin;
        Box(Hips, new Vector3(0, 0, 0), new Vector3(0.44f, 0.24f, 0.28f), c.Pelvis);
        Box(Spine, new Vector3(0, 0.22f, 0), new Vector3(c.TorsoWidth, 0.46f, 0.32f), c.Torso);
        Sphere(Head, new Vector3(0, 0.2f, 0.01f), 0.42f, c.Skin);
        // The front is +z: the eyes reach z 0.215, just past the head's surface there at about
        // 0.2.
        Box(Head, new Vector3(-0.085f, 0.23f, 0.2f), new Vector3(0.05f, 0.065f, 0.03f), c.Eyes);
        Box(Head, new Vector3(0.085f, 0.23f, 0.2f), new Vector3(0.05f, 0.065f, 0.03f), c.Eyes);
        Pair(UpperArmL, UpperArmR, new Vector3(0, -0.13f, 0), new Vector3(0.18f, 0.34f, 0.18f), c.UpperArm);
        Pair(ForearmL, ForearmR, new Vector3(0, -0.13f, 0), new Vector3(0.16f, 0.3f, 0.16f), c.Forearm);
        Pair(HandL, HandR, new Vector3(0, -0.06f, 0), new Vector3(0.13f, 0.14f, 0.13f), hand);
        Pair(ThighL, ThighR, new Vector3(0, -0.19f, 0), new Vector3(0.21f, 0.46f, 0.23f), c.Thigh);
        Pair(ShinL, ShinR, new Vector3(0, -0.16f, 0), new Vector3(0.19f, 0.36f, 0.21f), c.Shin);
        Pair(FootL, FootR, new Vector3(0, -0.005f, 0.05f), new Vector3(0.18f, 0.11f, 0.32f), c.Shoe);
        return this;
    }
}
