using System.Collections;

namespace Rapsheet.Hud;

/// <summary>
/// The boost shop before the first level of a chain: three of the five boosts as cards, in random
/// order. Each card taken is granted by the level; the shop closes once all three are taken or its
/// close button, which appears after 3 s, is tapped.
/// </summary>
public class ShopPanel : Panel
{
    /// <summary>Per boost: 1 acts during the level, 2 is a weapon.</summary>
    public static readonly int[] BUFF_TYPES = { 1, 1, 1, 2, 2 };
    /// <summary>Per weapon boost: the game's weapon index it makes available.</summary>
    public static readonly int[] WEAPON_TYPES_BY_BUFF_INDEX = { 0, 0, 0, 2, 3 };

    public const float CLOSE_BUTTON_DELAY = 3f;

    public Entity[] Cards = Array.Empty<Entity>();
    public Entity? BtnClose;

    private readonly int[] rand = { 0, 1, 2, 3, 4 };
    private int max = 3;

    /// <summary>The boosts on offer, in offer order.</summary>
    public IReadOnlyList<int> Offered => rand.Take(max).ToArray();

    public override void Show()
    {
        base.Show();
        BtnClose?.SetActive(false);
        StartRoutine(ShowBtnClose());
        // The clock orders the cards, unless the run has a seed to replay.
        Utils.Shuffle(rand, World.Random.IsSeeded ? World.Random : null);
        foreach (var card in Cards) card.SetActive(false);
        for (var i = 0; i < max && i < rand.Length; i++)
            if (rand[i] < Cards.Length) Cards[rand[i]].SetActive(true);
    }

    private IEnumerator ShowBtnClose()
    {
        yield return Wait.Seconds(CLOSE_BUTTON_DELAY);
        BtnClose?.SetActive(true);
    }

    public void OnBuy(int index) => level?.OnBuy(index);

    public void Repaint(int[] buffs)
    {
        var allTaken = true;
        for (var i = 0; i < max; i++)
        {
            var boost = rand[i];
            if (boost < Cards.Length) Cards[boost].SetActive(buffs[boost] == 0);
            if (buffs[boost] == 0) allTaken = false;
        }
        if (allTaken && IsShown) OnClose();
    }

    public void OnClose()
    {
        Hide();
        Level.Instance?.OnShopClose();
    }
}
