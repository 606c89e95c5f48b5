namespace Rapsheet.Combat;

/// <summary>The pool of blood under a dead fighter: it spreads a little every frame until it is full size.</summary>
public class Blood : Component
{
    public const float GROWTH_PER_FRAME = 0.001f;
    public const float FULL_SCALE = 0.2f;

    public bool isFinished;

    public override void OnRespawn() => isFinished = false;

    public override void Update()
    {
        if (isFinished) return;
        var s = Transform.LocalScale;
        s.X += GROWTH_PER_FRAME;
        s.Y += GROWTH_PER_FRAME;
        Transform.LocalScale = s;
        if (s.X >= FULL_SCALE) isFinished = true;
    }
}
