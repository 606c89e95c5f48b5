namespace Rapsheet.Engine.Rendering;

/// <summary>How a particle's colour mixes into the picture: over it (smoke, blood) or added to it (flames, sparks).</summary>
public enum ParticleBlend { Alpha, Additive }

/// <summary>One stream of particles of a preset; a preset is one to three of them.</summary>
public sealed class EmitterRecipe
{
    /// <summary>Particles sent at the start of a play.</summary>
    public int Burst;
    /// <summary>Particles a second while the effect emits.</summary>
    public float Rate;
    public float LifeMin = 0.5f, LifeMax = 1f;
    public float SpeedMin, SpeedMax = 1f;
    /// <summary>Starting points are spread in a sphere of this radius.</summary>
    public float SpawnRadius;
    /// <summary>0 sends particles straight up (or along the entity's forward when <see cref="AlongForward"/>), 1 in every direction.</summary>
    public float Spread = 1f;
    public bool AlongForward;
    /// <summary>Upward acceleration (negative falls).</summary>
    public float Lift;
    /// <summary>Share of speed lost per second.</summary>
    public float Drag;
    public float SizeStart = 0.3f, SizeEnd = 0.3f;
    /// <summary>Random factor on the size, 0 to 1.</summary>
    public float SizeJitter = 0.3f;
    public Color ColorStart = Color.White, ColorEnd = Color.White;
    /// <summary>Degrees a second a particle may turn (random sign).</summary>
    public float Spin;
    public ParticleBlend Blend = ParticleBlend.Alpha;
    /// <summary>Streaks are stretched along their velocity (sparks) instead of round.</summary>
    public float Stretch;
}

/// <summary>The look of one preset: its emitters, how long it emits, its pool size and its space.</summary>
public sealed class ParticleRecipe
{
    public EmitterRecipe[] Emitters = Array.Empty<EmitterRecipe>();
    /// <summary>Seconds of emission of one play (looping effects repeat it).</summary>
    public float Duration = 1f;
    /// <summary>Size of the fixed pool; a full pool drops new particles.</summary>
    public int MaxParticles = 64;
    /// <summary>Particles move with the entity (a muzzle flash on a moving gun) instead of staying where they were born.</summary>
    public bool LocalSpace;
}
