namespace Rapsheet.Figures;

/// <summary>The joints of a figure, parents before children.</summary>
public enum HumanBone
{
    Hips, Spine, Head,
    UpperArmL, ForearmL, HandL,
    UpperArmR, ForearmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}
