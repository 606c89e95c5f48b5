using Rapsheet.Engine.Widgets;

namespace Rapsheet.Hud;

/// <summary>Indicators of the three in-level boosts the hero owns; an indicator flashes each time its boost takes effect.</summary>
public class BuffsPanel : Panel
{
    public const float BLINK_STEP = 0.2f;
    /// <summary>A repaint during a flash waits for the flash (0.8 s) to finish.</summary>
    public const float REPAINT_DELAY_WHILE_BLINKING = 1f;
    /// <summary>Flashes kept ready to run at once.</summary>
    public const int FLASHES_AT_ONCE = 8;

    public Entity[] Buffs = Array.Empty<Entity>();

    private readonly Image?[] images = new Image?[3];
    private Color blinkColor = Color.White;
    private bool isBlinking;

    public override void Awake()
    {
        repaint = new DelayedCall<int[]>(repaintWithDelay);
        // A flash lasts 0.8 s, and shots and hits that set one off come faster: several may run at once.
        for (var i = 0; i < FLASHES_AT_ONCE; i++) blinks.Add(new Blink(this));
        for (var i = 0; i < 3 && i < Buffs.Length; i++) images[i] = Buffs[i].GetComponentInChildren<Image>();
        blinkColor = images[0]?.Color ?? Color.White;
        foreach (var img in images)
            if (img != null) img.Color = Color.White;
        for (var i = 0; i < 3 && i < Buffs.Length; i++) Buffs[i].SetActive(false);
    }

    public Color BlinkColor => blinkColor;

    // The repaint after its delay, and the flashes, are kept and run again: a boost taking effect in a
    // fight makes no garbage.
    private DelayedCall<int[]>? repaint;
    private readonly List<Blink> blinks = new(FLASHES_AT_ONCE);

    public void Repaint(int[] buffs)
    {
        StartRoutine(repaint!, isBlinking ? REPAINT_DELAY_WHILE_BLINKING : 0f, buffs);
    }

    private void repaintWithDelay(int[] buffs)
    {
        for (var i = 0; i < 3 && i < Buffs.Length; i++) Buffs[i].SetActive(buffs[i] == 1);
    }

    public void UseBuff(int index)
    {
        if (index is < 0 or > 2) return;
        isBlinking = true;
        Blink? run = null;
        foreach (var b in blinks)
            if (!b.IsRunning) { run = b; break; }
        if (run == null) blinks.Add(run = new Blink(this));
        run.Image = images[index];
        StartRoutine(run);
    }

    /// <summary>One flash of an indicator: the boost's colour, white, the colour, white, a step apart.</summary>
    private sealed class Blink : ReusableRoutine
    {
        private readonly BuffsPanel panel;
        private int step;

        public Blink(BuffsPanel panel) => this.panel = panel;

        public Image? Image;

        public override object? Current => step is >= 1 and <= 4 ? Wait.Seconds(BLINK_STEP) : null;

        protected override void Begin() => step = 0;

        public override bool MoveNext()
        {
            if (step > 0 && step <= 4 && Image != null) Image.Color = step % 2 == 1 ? panel.blinkColor : Color.White;
            if (step == 4) panel.isBlinking = false;
            if (step >= 4)
            {
                step = 5;
                return false;
            }
            step++;
            return true;
        }
    }
}
