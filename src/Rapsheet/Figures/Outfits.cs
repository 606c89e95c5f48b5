using Rapsheet.Engine.Rendering;
using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

/// <summary>
/// The parts of every outfit, built once and shared by all figures wearing it. Each look reads by
/// silhouette and colour alone: police caps and badges, the clown's nose, hair and ruff, and every
/// hero outfit with its own dominant colour and headgear or mask.
/// </summary>
public static partial class Outfits
{
    private static readonly FigurePart[][] Built = BuildAll();

    public static FigurePart[] Parts(Outfit outfit) => Built[(int)outfit];

    private static FigurePart[][] BuildAll()
    {
        var all = new FigurePart[Enum.GetValues<Outfit>().Length][];
        all[(int)Outfit.PoliceMan] = PoliceMan();
        all[(int)Outfit.PoliceWoman] = PoliceWoman();
        all[(int)Outfit.Clown] = Clown();
        all[(int)Outfit.Hoodie] = Hoodie();
        all[(int)Outfit.Suit] = Suit();
        all[(int)Outfit.Jumpsuit] = Jumpsuit();
        all[(int)Outfit.Biker] = Biker();
        all[(int)Outfit.ClownMask] = ClownMask();
        return all;
    }

    private const string Navy = "#1f3a93";
    private const string NavyDark = "#172c6e";
    private const string ShirtBlue = "#8fb8e8";

    private static void PoliceUniform(OutfitBuilder b, BodyColors c)
    {
        b.Body(c);
        // Shirt front, tie, chest badge, belt with holster.
        b.Box(Spine, new Vector3(0, 0.3f, 0.155f), new Vector3(0.2f, 0.28f, 0.03f), ShirtBlue);
        b.Box(Spine, new Vector3(0, 0.28f, 0.172f), new Vector3(0.05f, 0.22f, 0.02f), NavyDark);
        b.Box(Spine, new Vector3(-0.17f, 0.32f, 0.168f), new Vector3(0.08f, 0.09f, 0.02f), "#ffd54f");
        b.Box(Spine, new Vector3(0, 0.01f, 0), new Vector3(c.TorsoWidth + 0.02f, 0.07f, 0.34f), "#15151a");
        b.Box(Hips, new Vector3(0.25f, -0.02f, 0.02f), new Vector3(0.08f, 0.18f, 0.12f), "#15151a");
        // Shoulder boards: a touch of light blue where a high camera sees the figure.
        b.Pair(UpperArmL, UpperArmR, new Vector3(0, 0.02f, 0), new Vector3(0.19f, 0.05f, 0.19f), ShirtBlue);
    }

    private static void PoliceCap(OutfitBuilder b)
    {
        b.Add(Head, PrimitiveShape.Cylinder, new Vector3(0, 0.36f, 0), new Vector3(0.46f, 0.13f, 0.46f), Navy);
        b.Add(Head, PrimitiveShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(0.45f, 0.04f, 0.45f), "#101018");
        b.Box(Head, new Vector3(0, 0.3f, 0.2f), new Vector3(0.32f, 0.035f, 0.16f), "#101018", new Vector3(-8, 0, 0));
        b.Box(Head, new Vector3(0, 0.375f, 0.225f), new Vector3(0.09f, 0.09f, 0.03f), "#ffffff");
    }

    private static FigurePart[] PoliceMan()
    {
        var b = new OutfitBuilder();
        PoliceUniform(b, new BodyColors
        {
            Skin = "#e0ac69",
            Torso = Navy,
            UpperArm = Navy,
            Forearm = Navy,
            Pelvis = NavyDark,
            Thigh = NavyDark,
            Shin = NavyDark,
            Shoe = "#111114",
        });
        b.Box(Head, new Vector3(0, 0.13f, 0.2f), new Vector3(0.16f, 0.04f, 0.03f), "#5d4037");   // moustache
        PoliceCap(b);
        return b.Build();
    }

    private static FigurePart[] PoliceWoman()
    {
        var b = new OutfitBuilder();
        PoliceUniform(b, new BodyColors
        {
            Skin = "#f1c27d",
            Torso = Navy,
            UpperArm = Navy,
            Forearm = ShirtBlue,
            Pelvis = NavyDark,
            Thigh = NavyDark,
            Shin = NavyDark,
            Shoe = "#111114",
            TorsoWidth = 0.5f,
        });
        // Hair under the cap and a bun with a ponytail behind it.
        b.Sphere(Head, new Vector3(0, 0.24f, -0.05f), 0.44f, "#6d3b1f");
        b.Sphere(Head, new Vector3(0, 0.2f, -0.26f), 0.2f, "#6d3b1f");
        b.Box(Head, new Vector3(0, 0.02f, -0.27f), new Vector3(0.1f, 0.28f, 0.08f), "#6d3b1f", new Vector3(12, 0, 0));
        b.Box(Head, new Vector3(0, 0.11f, 0.205f), new Vector3(0.09f, 0.03f, 0.02f), "#c2185b");   // lips
        PoliceCap(b);
        return b.Build();
    }

    private static FigurePart[] Clown()
    {
        var b = new OutfitBuilder();
        b.Body(new BodyColors
        {
            Skin = "#fafafa",
            Torso = "#fdd835",
            UpperArm = "#8e24aa",
            Forearm = "#fdd835",
            Hand = "#ffffff",
            Pelvis = "#8e24aa",
            Thigh = "#8e24aa",
            Shin = "#fdd835",
            Shoe = "#e53935",
        });
        ClownFace(b, "#ff7043");
        // Ruff: two layers of frill around the neck.
        b.Add(Spine, PrimitiveShape.Cylinder, new Vector3(0, 0.46f, 0), new Vector3(0.62f, 0.07f, 0.5f), "#ffffff");
        b.Add(Spine, PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.05f, 0.42f), "#e53935");
        // Big buttons and clown shoes.
        b.Sphere(Spine, new Vector3(0, 0.3f, 0.16f), 0.09f, "#e53935");
        b.Sphere(Spine, new Vector3(0, 0.14f, 0.16f), 0.09f, "#1e88e5");
        b.Pair(FootL, FootR, new Vector3(0, 0.0f, 0.14f), new Vector3(0.24f, 0.13f, 0.42f), "#e53935");
        return b.Build();
    }

    /// <summary>White face, round red nose, blue diamond eyes, a wide smile and wild tufts of hair.</summary>
    private static void ClownFace(OutfitBuilder b, string hair)
    {
        b.Sphere(Head, new Vector3(0, 0.17f, 0.22f), 0.13f, "#e53935");
        b.Box(Head, new Vector3(-0.085f, 0.25f, 0.19f), new Vector3(0.09f, 0.09f, 0.02f), "#1e88e5", new Vector3(0, 0, 45));
        b.Box(Head, new Vector3(0.085f, 0.25f, 0.19f), new Vector3(0.09f, 0.09f, 0.02f), "#1e88e5", new Vector3(0, 0, 45));
        b.Box(Head, new Vector3(0, 0.085f, 0.19f), new Vector3(0.2f, 0.045f, 0.03f), "#e53935");
        b.Sphere(Head, new Vector3(-0.22f, 0.27f, -0.02f), 0.22f, hair);
        b.Sphere(Head, new Vector3(0.22f, 0.27f, -0.02f), 0.22f, hair);
        b.Sphere(Head, new Vector3(0, 0.36f, -0.1f), 0.2f, hair);
        b.Sphere(Head, new Vector3(-0.14f, 0.36f, -0.12f), 0.16f, hair);
        b.Sphere(Head, new Vector3(0.14f, 0.36f, -0.12f), 0.16f, hair);
    }
}
