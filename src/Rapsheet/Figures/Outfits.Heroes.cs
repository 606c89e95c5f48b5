/*
 * Builds the five hero looks, one method each, all in the same way: Body lays down the coloured
 * standard figure, then boxes, balls and cylinders are laid over it. BuildAll calls each method
 * once and Parts hands the same array to all who ask, so a change to an array's contents would
 * show on every figure wearing it. Details are seen because they stand slightly proud of what lies
 * beneath: the torso's front and back are at z 0.16 and -0.16, and a piece must reach beyond them
 * to show.
 */
using Rapsheet.Engine.Rendering;
using static Rapsheet.Figures.HumanBone;

namespace Rapsheet.Figures;

public static partial class Outfits
{
    // 0: a red hoodie with the hood up, jeans and white sneakers.
    private static FigurePart[] Hoodie()
    {
        const string red = "#d32f2f";
        var b = new OutfitBuilder();
        b.Body(new BodyColors
        {
            Skin = "#c68642",
            Torso = red,
            UpperArm = red,
            Forearm = red,
            Pelvis = "#3b5b92",
            Thigh = "#3b5b92",
            Shin = "#3b5b92",
            Shoe = "#f5f5f5",
        });
        // The hood is a ball larger than the head but set back: its front ends at z 0.165 while
        // the head's reaches 0.22, so the face stays clear and the hood shows above and behind.
        b.Sphere(Head, new Vector3(0, 0.24f, -0.07f), 0.47f, "#b71c1c");
        b.Box(Spine, new Vector3(0, 0.46f, -0.1f), new Vector3(0.4f, 0.12f, 0.16f), "#b71c1c");
        b.Box(Spine, new Vector3(0, 0.08f, 0.165f), new Vector3(0.34f, 0.14f, 0.03f), "#a31515");   // front pocket
        // The two cords of the hood, mirrored by hand because Pair would need a left and a right
        // bone and both hang on the spine.
        b.Box(Spine, new Vector3(-0.06f, 0.34f, 0.168f), new Vector3(0.025f, 0.16f, 0.02f), "#ffffff");
        b.Box(Spine, new Vector3(0.06f, 0.34f, 0.168f), new Vector3(0.025f, 0.16f, 0.02f), "#ffffff");
        b.Pair(FootL, FootR, new Vector3(0, -0.045f, 0.05f), new Vector3(0.19f, 0.035f, 0.33f), "#d32f2f");   // soles
        return b.Build();
    }

    // 1: a black suit, white shirt and thin tie, black gloves and a balaclava.
    private static FigurePart[] Suit()
    {
        const string black = "#1e1f24";
        var b = new OutfitBuilder();
        // Skin is nearly black here because it colours the head ball, which makes the balaclava;
        // Hand is set apart from it for the gloves.
        b.Body(new BodyColors
        {
            Skin = "#18181c",
            Torso = black,
            UpperArm = black,
            Forearm = black,
            Hand = "#0e0e10",
            Pelvis = black,
            Thigh = black,
            Shin = black,
            Shoe = "#0a0a0a",
            Eyes = "#1d1d24",
        });
        // This strip carries the face's skin tone, as the head itself is dark. Its front is at z
        // 0.21.
        b.Box(Head, new Vector3(0, 0.23f, 0.19f), new Vector3(0.3f, 0.1f, 0.04f), "#e0ac69");        // eye slit
        // These eyes end at z 0.222, in front of the slit. They overlap the ones from Body in the
        // same colour, so each pair reads as a single, wider eye.
        b.Box(Head, new Vector3(-0.07f, 0.23f, 0.212f), new Vector3(0.05f, 0.06f, 0.02f), "#1d1d24");
        b.Box(Head, new Vector3(0.07f, 0.23f, 0.212f), new Vector3(0.05f, 0.06f, 0.02f), "#1d1d24");
        // Shirt and tie are stacked by depth: torso front 0.16, shirt 0.17, tie 0.182. Moving one
        // forward means moving those above it too.
        b.Box(Spine, new Vector3(0, 0.3f, 0.155f), new Vector3(0.18f, 0.3f, 0.03f), "#f5f5f5", new Vector3(0, 0, 0));
        b.Box(Spine, new Vector3(0, 0.27f, 0.172f), new Vector3(0.045f, 0.26f, 0.02f), "#c62828");
        b.Box(Spine, new Vector3(0.2f, 0.3f, 0.165f), new Vector3(0.06f, 0.04f, 0.02f), "#f5f5f5");       // pocket square
        return b.Build();
    }

    // 2: an orange prison jumpsuit with its number patch, a dark beanie and a broken cuff on one wrist.
    private static FigurePart[] Jumpsuit()
    {
        const string orange = "#ff8f00";
        var b = new OutfitBuilder();
        b.Body(new BodyColors
        {
            Skin = "#f1c27d",
            Torso = orange,
            UpperArm = orange,
            Forearm = orange,
            Pelvis = orange,
            Thigh = orange,
            Shin = orange,
            Shoe = "#212121",
        });
        // Set higher than the head's centre, so the beanie rises to y 0.505 over a head that ends
        // at 0.41.
        b.Sphere(Head, new Vector3(0, 0.28f, -0.01f), 0.45f, "#37474f");
        b.Add(Head, PrimitiveShape.Cylinder, new Vector3(0, 0.23f, 0), new Vector3(0.46f, 0.07f, 0.46f), "#455a64");
        b.Box(Spine, new Vector3(0.14f, 0.3f, 0.165f), new Vector3(0.16f, 0.1f, 0.02f), "#ffffff");
        // The back panel, at negative z. Its outer face is at -0.175 and the two dark bars drawn
        // on it reach -0.183.
        b.Box(Spine, new Vector3(0, 0.26f, -0.165f), new Vector3(0.34f, 0.2f, 0.02f), "#ffffff");
        b.Box(Spine, new Vector3(-0.06f, 0.26f, -0.178f), new Vector3(0.05f, 0.14f, 0.01f), "#212121");
        b.Box(Spine, new Vector3(0.06f, 0.26f, -0.178f), new Vector3(0.05f, 0.14f, 0.01f), "#212121");
        // Box rather than Pair, as only the left wrist wears the cuff. At 0.19 wide it stands
        // 0.015 out from each side of the 0.16 forearm, and its lower edge meets the forearm's end
        // at y -0.28.
        b.Box(ForearmL, new Vector3(0, -0.25f, 0), new Vector3(0.19f, 0.06f, 0.19f), "#cfd8dc");
        b.Box(Head, new Vector3(0, 0.12f, 0.18f), new Vector3(0.2f, 0.09f, 0.07f), "#c9a06a");   // stubble
        return b.Build();
    }

    // 3: a brown leather jacket, dark jeans, boots and a yellow full-face helmet.
    private static FigurePart[] Biker()
    {
        const string leather = "#5d4037";
        var b = new OutfitBuilder();
        // Shin and Shoe share one colour, so the lower legs and feet read as tall boots.
        b.Body(new BodyColors
        {
            Skin = "#e0ac69",
            Torso = leather,
            UpperArm = leather,
            Forearm = leather,
            Hand = "#212121",
            Pelvis = "#263238",
            Thigh = "#263238",
            Shin = "#3e2723",
            Shoe = "#3e2723",
        });
        // The helmet's radius of 0.25 encloses the whole head ball, whose farthest point lies
        // about 0.24 from the helmet's centre.
        b.Sphere(Head, new Vector3(0, 0.22f, -0.01f), 0.5f, "#fbc02d");
        // The visor also hides the eyes from Body: it spans z 0.17 to 0.25, and they end at 0.215.
        // A thinner or narrower visor could let them show.
        b.Box(Head, new Vector3(0, 0.22f, 0.21f), new Vector3(0.34f, 0.13f, 0.08f), "#1c2a33");
        b.Box(Head, new Vector3(0, 0.46f, -0.02f), new Vector3(0.07f, 0.04f, 0.4f), "#e53935", new Vector3(0, 0, 0));
        b.Box(Spine, new Vector3(0.04f, 0.22f, 0.165f), new Vector3(0.025f, 0.42f, 0.02f), "#cfd8dc");   // zip
        // Shoulder caps, wider than the 0.18 arms and rising to y 0.06, above the arm's top at
        // 0.04.
        b.Pair(UpperArmL, UpperArmR, new Vector3(0, 0.02f, 0), new Vector3(0.2f, 0.08f, 0.2f), "#4e342e");
        b.Box(Spine, new Vector3(0, 0.46f, 0.0f), new Vector3(0.46f, 0.06f, 0.34f), "#3e2723");        // collar
        return b.Build();
    }

    // 4: a purple tracksuit with white stripes, black gloves, a clown mask and the loot bag on the back.
    private static FigurePart[] ClownMask()
    {
        const string purple = "#6a1b9a";
        var b = new OutfitBuilder();
        b.Body(new BodyColors
        {
            Skin = "#fafafa",
            Torso = purple,
            UpperArm = purple,
            Forearm = purple,
            Hand = "#121212",
            Pelvis = purple,
            Thigh = purple,
            Shin = purple,
            Shoe = "#fafafa",
        });
        // The same face as the Clown outfit wears, told apart by the green hair; a change to
        // ClownFace alters both looks.
        ClownFace(b, "#43a047");
        // Stripes on the outer side of each limb: Pair mirrors x, so both face outward. Each is
        // centred just beyond the half-width of its limb (0.09, 0.105 and 0.095) and matches its
        // length, so a resized limb in Body needs new numbers here.
        b.Pair(UpperArmL, UpperArmR, new Vector3(0.092f, -0.13f, 0), new Vector3(0.02f, 0.34f, 0.06f), "#ffffff");
        b.Pair(ThighL, ThighR, new Vector3(0.107f, -0.19f, 0), new Vector3(0.02f, 0.46f, 0.06f), "#ffffff");
        b.Pair(ShinL, ShinR, new Vector3(0.097f, -0.16f, 0), new Vector3(0.02f, 0.36f, 0.06f), "#ffffff");
        // The bag's near side is at z -0.16, exactly the torso's back, so it rests against it
        // without a gap.
        b.Box(Spine, new Vector3(0, 0.22f, -0.27f), new Vector3(0.36f, 0.4f, 0.22f), "#2e7d32");
        b.Sphere(Spine, new Vector3(0, 0.43f, -0.27f), 0.16f, "#2e7d32");
        b.Box(Spine, new Vector3(0, 0.22f, -0.385f), new Vector3(0.12f, 0.16f, 0.02f), "#ffd54f");
        return b.Build();
    }
}
