using System.Collections;
using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>Indicators of the three in-level boosts the hero owns; an indicator flashes each time its boost takes effect.</summary>
public class BuffsPanel : Panel
{
    public const float BLINK_STEP = 0.2f;
    /// <summary>A repaint during a flash waits for the flash (0.8 s) to finish.</summary>
    public const float REPAINT_DELAY_WHILE_BLINKING = 1f;

    public Entity[] Buffs = Array.Empty<Entity>();

    private readonly Image?[] images = new Image?[3];
    private Color blinkColor = Color.White;
    private bool isBlinking;

    public override void Awake()
    {
        for (var i = 0; i < 3 && i < Buffs.Length; i++) images[i] = Buffs[i].GetComponentInChildren<Image>();
        blinkColor = images[0]?.Color ?? Color.White;
        foreach (var img in images)
            if (img != null) img.Color = Color.White;
        for (var i = 0; i < 3 && i < Buffs.Length; i++) Buffs[i].SetActive(false);
    }

    public Color BlinkColor => blinkColor;

    public void Repaint(int[] buffs) => StartRoutine(repaintWithDelay(buffs, isBlinking ? REPAINT_DELAY_WHILE_BLINKING : 0f));

    private IEnumerator repaintWithDelay(int[] buffs, float delay)
    {
        yield return Wait.Seconds(delay);
        for (var i = 0; i < 3 && i < Buffs.Length; i++) Buffs[i].SetActive(buffs[i] == 1);
    }

    public void UseBuff(int index)
    {
        if (index is < 0 or > 2) return;
        isBlinking = true;
        StartRoutine(blink(index));
    }

    private IEnumerator blink(int index)
    {
        var image = images[index];
        yield return Wait.Seconds(BLINK_STEP);
        if (image != null) image.Color = blinkColor;
        yield return Wait.Seconds(BLINK_STEP);
        if (image != null) image.Color = Color.White;
        yield return Wait.Seconds(BLINK_STEP);
        if (image != null) image.Color = blinkColor;
        yield return Wait.Seconds(BLINK_STEP);
        if (image != null) image.Color = Color.White;
        isBlinking = false;
    }
}
