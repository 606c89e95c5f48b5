/*
 * Holds the tuning of each particle effect as a table of recipes, built once when the class is
 * first used. ParticleEffect.Awake fetches its recipe through Get, sizes its pool and emission
 * counters from it, and then reads the emitters at each spawn, step and draw. Effects of one
 * preset share one recipe object, so a write to its fields at run time would change them all.
 * Fields an emitter leaves out keep the defaults of EmitterRecipe, such as a SizeJitter of 0.3.
 */
namespace Rapsheet.Engine.Rendering;

/// <summary>
/// The numeric values, 0 to 6, are the indexes into Recipes, so a new member also needs a larger
/// array and an entry in Build.
/// </summary>
public enum ParticlePreset { Fire, Smoke, Explosion, MuzzleFlash, Sparks, BloodBurst, Dust }

/// <summary>The effects of the game, tuned for a high camera: big, bright, short.</summary>
public static class ParticlePresets
{
    private static readonly ParticleRecipe[] Recipes = Build();

    /// <summary>
    /// Hands out the shared recipe, not a copy; a value outside the enum throws
    /// IndexOutOfRangeException. An effect asks only in Awake, so changing its Preset later has no
    /// effect on the recipe it uses.
    /// </summary>
    public static ParticleRecipe Get(ParticlePreset preset) => Recipes[(int)preset];

    /// <summary>
    /// MaxParticles must cover the bursts plus rate times longest life, or Spawn silently drops the
    /// excess. A looping Fire needs about 46 × 0.75 + 9 × 1.8 = 51 slots of its 90.
    /// </summary>
    private static ParticleRecipe[] Build()
    {
        // A slot left unfilled would stay null and fail only when an effect of that preset wakes.
        var recipes = new ParticleRecipe[7];
        // Flickering orange and yellow tongues with dark smoke rising out of them.
        recipes[(int)ParticlePreset.Fire] = new ParticleRecipe
        {
            Duration = 1f,
            MaxParticles = 90,
            Emitters = new[]
            {
                new EmitterRecipe { Rate = 46, LifeMin = 0.35f, LifeMax = 0.75f, SpeedMin = 0.2f, SpeedMax = 0.6f, SpawnRadius = 0.35f, Spread = 0.25f,
                    Lift = 2.6f, Drag = 0.5f, SizeStart = 0.55f, SizeEnd = 0.12f, ColorStart = Color.Html("#ffe066"), ColorEnd = Color.Html("#ff3d00"),
                    Spin = 90 },
                new EmitterRecipe { Rate = 9, LifeMin = 1.1f, LifeMax = 1.8f, SpeedMin = 0.2f, SpeedMax = 0.5f, SpawnRadius = 0.25f, Spread = 0.2f,
                    Lift = 1.3f, Drag = 0.6f, SizeStart = 0.35f, SizeEnd = 1.0f, ColorStart = Color.Html("#4a4a4acc"), ColorEnd = Color.Html("#6b6b6b00"), Spin = 40 },
            },
        };
        // With no Burst the plume builds up from nothing at 14 particles a second, about 21 in one
        // play.
        recipes[(int)ParticlePreset.Smoke] = new ParticleRecipe
        {
            Duration = 1.5f,
            MaxParticles = 48,
            Emitters = new[]
            {
                new EmitterRecipe { Rate = 14, LifeMin = 1.6f, LifeMax = 2.6f, SpeedMin = 0.2f, SpeedMax = 0.6f, SpawnRadius = 0.3f, Spread = 0.3f,
                    Lift = 0.9f, Drag = 0.5f, SizeStart = 0.5f, SizeEnd = 1.6f, ColorStart = Color.Html("#3d3d40d0"), ColorEnd = Color.Html("#8a8a8a00"), Spin = 30 },
            },
        };
        // A fireball that swells and fades, a ring of dark smoke, and hot sparks thrown outward.
        recipes[(int)ParticlePreset.Explosion] = new ParticleRecipe
        {
            Duration = 0.15f,
            MaxParticles = 96,
            Emitters = new[]
            {
                new EmitterRecipe { Burst = 26, LifeMin = 0.35f, LifeMax = 0.7f, SpeedMin = 1.5f, SpeedMax = 4.5f, SpawnRadius = 0.5f, Spread = 1f,
                    Lift = 1.5f, Drag = 2.5f, SizeStart = 1.3f, SizeEnd = 2.2f, SizeJitter = 0.4f, ColorStart = Color.Html("#fff3b0"), ColorEnd = Color.Html("#ff5a00"),
                    Spin = 120 },
                new EmitterRecipe { Burst = 18, LifeMin = 1.2f, LifeMax = 2.2f, SpeedMin = 1f, SpeedMax = 2.6f, SpawnRadius = 0.6f, Spread = 0.8f,
                    Lift = 1.1f, Drag = 1.6f, SizeStart = 1.0f, SizeEnd = 2.6f, ColorStart = Color.Html("#2e2a28e0"), ColorEnd = Color.Html("#5c5c5c00"), Spin = 40 },
                new EmitterRecipe { Burst = 30, LifeMin = 0.4f, LifeMax = 0.9f, SpeedMin = 6f, SpeedMax = 11f, SpawnRadius = 0.3f, Spread = 0.9f,
                    Lift = -9f, Drag = 0.8f, SizeStart = 0.16f, SizeEnd = 0.06f, ColorStart = Color.Html("#fff6c0"), ColorEnd = Color.Html("#ff8a00"),
                    Stretch = 0.05f },
            },
        };
        // One or two frames of a yellow-white burst at the muzzle.
        recipes[(int)ParticlePreset.MuzzleFlash] = new ParticleRecipe
        {
            Duration = 0.02f,
            MaxParticles = 8,
            LocalSpace = true,
            Emitters = new[]
            {
                new EmitterRecipe { Burst = 3, LifeMin = 0.05f, LifeMax = 0.08f, SpeedMin = 0.5f, SpeedMax = 2f, Spread = 0.15f, AlongForward = true,
                    SizeStart = 0.45f, SizeEnd = 0.25f, SizeJitter = 0.4f, ColorStart = Color.Html("#fffbe0"), ColorEnd = Color.Html("#ffc400"),
                    Spin = 0 },
            },
        };
        // Rate is 0, so all 16 sparks leave in Play and Duration only sets when emitting ends.
        // Spread 0.7 gives a cosine limit of 1 − 1.4 = −0.4, a cone reaching about 114° from
        // forward.
        recipes[(int)ParticlePreset.Sparks] = new ParticleRecipe
        {
            Duration = 0.05f,
            MaxParticles = 32,
            Emitters = new[]
            {
                new EmitterRecipe { Burst = 16, LifeMin = 0.2f, LifeMax = 0.45f, SpeedMin = 3f, SpeedMax = 6.5f, Spread = 0.7f, AlongForward = true,
                    Lift = -9f, Drag = 1f, SizeStart = 0.1f, SizeEnd = 0.04f, ColorStart = Color.Html("#fff7cc"), ColorEnd = Color.Html("#ff9100"),
                    Stretch = 0.04f },
            },
        };
        // Emitters spawn in array order, which matters when the pool runs short: a replay while
        // all 18 particles live finds 14 free slots, so the first emitter fills them and the
        // second gets none.
        recipes[(int)ParticlePreset.BloodBurst] = new ParticleRecipe
        {
            Duration = 0.05f,
            MaxParticles = 32,
            Emitters = new[]
            {
                new EmitterRecipe { Burst = 14, LifeMin = 0.3f, LifeMax = 0.6f, SpeedMin = 1.5f, SpeedMax = 3.5f, Spread = 0.6f, AlongForward = true,
                    Lift = -8f, Drag = 1.5f, SizeStart = 0.2f, SizeEnd = 0.1f, ColorStart = Color.Html("#e01b24"), ColorEnd = Color.Html("#7a0a0acc") },
                new EmitterRecipe { Burst = 4, LifeMin = 0.15f, LifeMax = 0.25f, SpeedMin = 0.3f, SpeedMax = 0.8f, Spread = 1f,
                    SizeStart = 0.3f, SizeEnd = 0.5f, ColorStart = Color.Html("#ff3030c0"), ColorEnd = Color.Html("#a0000000") },
            },
        };
        // Drag 3 keeps 1 − 3/60 = 0.95 of the velocity per step at 60 frames a second, so the puff
        // soon slows. The second emitter has no Drag and one colour throughout, so its grains fall
        // and vanish without fading out.
        recipes[(int)ParticlePreset.Dust] = new ParticleRecipe
        {
            Duration = 0.05f,
            MaxParticles = 24,
            Emitters = new[]
            {
                new EmitterRecipe { Burst = 10, LifeMin = 0.5f, LifeMax = 0.9f, SpeedMin = 0.8f, SpeedMax = 2f, Spread = 0.6f, AlongForward = true,
                    Lift = 0.3f, Drag = 3f, SizeStart = 0.22f, SizeEnd = 0.6f, ColorStart = Color.Html("#b8b3a8d0"), ColorEnd = Color.Html("#d6d2c800"), Spin = 60 },
                new EmitterRecipe { Burst = 6, LifeMin = 0.2f, LifeMax = 0.4f, SpeedMin = 2.5f, SpeedMax = 4.5f, Spread = 0.6f, AlongForward = true,
                    Lift = -9f, SizeStart = 0.07f, SizeEnd = 0.05f, ColorStart = Color.Html("#8d877c"), ColorEnd = Color.Html("#8d877c") },
            },
        };
        return recipes;
    }
}
