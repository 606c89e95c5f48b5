namespace Rapsheet.Arena;

/// <summary>The arena's exit: once a second it looks whether the living hero stands within reach, and if so the level is won.</summary>
public class Locker : Component
{
    public const float CHECK_PERIOD = 1f;
    /// <summary>Strictly closer than this wins.</summary>
    public const float RADIUS = 2f;

    protected internal ArcheroHero? hero;
    protected internal float timer;
    protected internal bool isWinner;

    public override void Start() => hero = FindFirst<ArcheroHero>();

    public override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < CHECK_PERIOD) return;
        timer = 0;
        if (hero == null || isWinner || hero.hp <= 0) return;
        if (Vector3.Distance(hero.Transform.Position, Transform.Position) < RADIUS)
        {
            isWinner = true;
            hero.OnLocker();
        }
    }

    public bool IsWinner => isWinner;
}
