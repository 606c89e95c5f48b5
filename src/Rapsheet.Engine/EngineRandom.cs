namespace Rapsheet.Engine;

/// <summary>
/// The engine's one random source (PCG32): every draw of the game comes from here, so a seed replays
/// a run exactly, on every platform and runtime.
/// </summary>
public sealed class EngineRandom
{
    private ulong state;
    private const ulong Increment = 1442695040888963407UL;

    public EngineRandom(ulong seed)
    {
        Reseed(seed);
        IsSeeded = true;
    }

    public EngineRandom()
    {
        Reseed((ulong)Environment.TickCount64 ^ 0x9E3779B97F4A7C15UL);
    }

    /// <summary>True when the run was given a seed (tests, <c>--seed</c>): then every draw of the game must come from here.</summary>
    public bool IsSeeded { get; }

    public void Reseed(ulong seed)
    {
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = state;
        state = old * 6364136223846793005UL + Increment;
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * (NextUInt() / (float)uint.MaxValue);

    /// <summary>A float in [0, 1].</summary>
    public float Value => NextUInt() / (float)uint.MaxValue;

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        var a = Range(0f, MathF.PI * 2);
        var r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
