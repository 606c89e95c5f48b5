namespace Rapsheet.Figures;

/// <summary>The looks a figure can wear: the police, the clown and the five hero outfits.</summary>
public enum Outfit
{
    PoliceMan,
    PoliceWoman,
    Clown,
    Hoodie,
    Suit,
    Jumpsuit,
    Biker,
    ClownMask,
}
