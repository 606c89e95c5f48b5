using System.Globalization;

namespace Rapsheet.Engine.Widgets;

/// <summary>
/// The texts of the whole numbers a HUD shows (damage, shots left), made once for the run: a label set
/// to a number in a fight takes a kept string instead of making one. Made the first time the class is
/// used, which the game does while a level is built.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one (not included) have a kept text.</summary>
    public const int Kept = 1000;

    private static readonly string[] texts;

    // A static constructor, not an initialiser: the texts are made when the class is first touched,
    // never lazily in a frame of play.
    static NumberText()
    {
        texts = new string[Kept];
        for (var i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The number in decimal digits (with a minus sign below zero).</summary>
    public static string Of(int n) => n >= 0 && n < Kept ? texts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the texts now (while a level is built), if they are not made yet.</summary>
    public static void Prepare() => _ = texts.Length;
}
