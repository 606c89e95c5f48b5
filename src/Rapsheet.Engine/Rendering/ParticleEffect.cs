namespace Rapsheet.Engine.Rendering;

/// <summary>A live particle of an effect, as the backend draws it.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color, float Rotation, ParticleBlend Blend, Vector3 Velocity, float Stretch);

/// <summary>
/// A particle effect of one of the game's presets (fire, smoke, explosion, muzzle flash, sparks, blood
/// burst, dust). The simulation runs here, in the frame loop, from a pool fixed when the effect is
/// made and a random source of its own, so it is the same on every run and costs nothing headless
/// beyond the arithmetic; the backend only draws the particles as camera-facing sprites.
/// </summary>
public class ParticleEffect : Component
{
    public ParticlePreset Preset = ParticlePreset.Smoke;
    /// <summary>Emits again and again until stopped; otherwise one play emits for the preset's duration.</summary>
    public bool Loop;
    /// <summary>Plays when created, and again whenever its entity becomes active.</summary>
    public bool PlayOnAwake = true;
    /// <summary>Size of the whole effect: particle sizes, speeds and spread.</summary>
    public float Scale = 1f;
    /// <summary>Emission time of one play in seconds; 0 keeps the preset's.</summary>
    public float Duration;
    /// <summary>Destroys the entity once a play that was not looping has ended (effects spawned at an impact).</summary>
    public bool DestroyWhenDone;

    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size0, Size1, Rotation, Spin;
        public byte Emitter;
        public bool Alive;
    }

    private static readonly Quaternion UpToForward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private ParticleRecipe recipe = null!;
    private Particle[] pool = Array.Empty<Particle>();
    private float[] emitCarry = Array.Empty<float>();
    private EngineRandom random = null!;
    private bool emitting;
    private bool stopped = true;
    private float emitTime;
    private int alive;
    private int plays;
    // Every slot from here on is free, and every slot below firstFree is taken: a step looks at the
    // slots in use only, and a new particle takes the lowest free slot without a search from the start.
    private int inUse;
    private int firstFree;

    public bool IsEmitting => emitting;

    /// <summary>From <see cref="Play"/> until a one-shot's last particle has gone, or until <see cref="Stop"/>.</summary>
    public bool IsPlaying => !stopped && (emitting || alive > 0);

    public int AliveCount => alive;
    public int Capacity => pool.Length;
    public ParticleRecipe Recipe => recipe;

    public override void Awake()
    {
        recipe = ParticlePresets.Get(Preset);
        pool = new Particle[recipe.MaxParticles];
        emitCarry = new float[recipe.Emitters.Length];
        random = new EngineRandom(0x5EED0000UL + (ulong)Entity.Id);
    }

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    // A pooled effect starts its new life with none of the last one's particles.
    public override void OnRespawn() => Stop(clear: true);

    /// <summary>Starts a play: the bursts go out now and emission runs for the duration (for ever when looping).</summary>
    public void Play()
    {
        plays++;
        stopped = false;
        emitting = true;
        emitTime = 0;
        for (var i = 0; i < recipe.Emitters.Length; i++)
        {
            emitCarry[i] = 0;
            for (var n = 0; n < recipe.Emitters[i].Burst; n++) Spawn(i);
        }
    }

    /// <summary>Stops emitting; particles already out fade on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        stopped = true;
        if (!clear) return;
        for (var i = 0; i < inUse; i++) pool[i].Alive = false;
        alive = 0;
        inUse = 0;
        firstFree = 0;
    }

    public override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>One step of the simulation (the frame loop calls it after the updates).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (emitting)
        {
            emitTime += dt;
            for (var i = 0; i < recipe.Emitters.Length; i++)
            {
                emitCarry[i] += recipe.Emitters[i].Rate * dt;
                while (emitCarry[i] >= 1f)
                {
                    emitCarry[i] -= 1f;
                    Spawn(i);
                }
            }
            var duration = Duration > 0 ? Duration : recipe.Duration;
            if (emitTime >= duration)
            {
                if (Loop)
                {
                    // Each lap of a loop starts with the preset's bursts again.
                    emitTime -= duration;
                    for (var i = 0; i < recipe.Emitters.Length; i++)
                        for (var n = 0; n < recipe.Emitters[i].Burst; n++) Spawn(i);
                }
                else emitting = false;
            }
        }

        if (alive > 0) Move(dt);

        if (DestroyWhenDone && !Loop && plays > 0 && !stopped && !emitting && alive == 0)
        {
            stopped = true;
            Despawn(Entity);
        }
    }

    private void Move(float dt)
    {
        // What each emitter's lift and drag do in this step, worked out once for all its particles.
        var emitters = recipe.Emitters;
        Span<float> lift = emitters.Length <= 8 ? stackalloc float[8] : new float[emitters.Length];
        Span<float> keep = emitters.Length <= 8 ? stackalloc float[8] : new float[emitters.Length];
        for (var k = 0; k < emitters.Length; k++)
        {
            lift[k] = emitters[k].Lift * Scale * dt;
            keep[k] = MathF.Max(0f, 1f - emitters[k].Drag * dt);
        }
        // In locals: the writes to the particles cannot be taken for writes to these.
        var particles = pool.AsSpan(0, inUse);
        var free = firstFree;
        var count = 0;
        var last = -1;
        for (var i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.Alive) continue;
            var age = p.Age + dt;
            p.Age = age;
            if (age >= p.Life)
            {
                p.Alive = false;
                if (i < free) free = i;
                continue;
            }
            var velocity = p.Velocity;
            velocity.Y += lift[p.Emitter];
            velocity *= keep[p.Emitter];
            p.Velocity = velocity;
            p.Position += velocity * dt;
            p.Rotation += p.Spin * dt;
            count++;
            last = i;
        }
        firstFree = free;
        alive = count;
        inUse = last + 1;
    }

    private void Spawn(int emitter)
    {
        var slot = -1;
        for (var i = firstFree; i < pool.Length; i++)
            if (!pool[i].Alive) { slot = i; break; }
        if (slot < 0)
        {
            firstFree = pool.Length;
            return;   // the pool is full: the effect stays within its budget
        }
        firstFree = slot + 1;
        if (slot >= inUse) inUse = slot + 1;

        var e = recipe.Emitters[emitter];
        var dir = RandomDirection(e.Spread);
        var basis = recipe.LocalSpace ? Quaternion.Identity : Transform.Rotation;
        if (e.AlongForward) dir = Vector3.Transform(Vector3.Transform(dir, UpToForward), basis);
        var offset = RandomInSphere() * e.SpawnRadius * Scale;
        var origin = recipe.LocalSpace ? Vector3.Zero : Transform.Position;
        var jitter = 1f + random.Range(-e.SizeJitter, e.SizeJitter);
        pool[slot] = new Particle
        {
            Alive = true,
            Emitter = (byte)emitter,
            Position = origin + offset,
            Velocity = dir * random.Range(e.SpeedMin, e.SpeedMax) * Scale,
            Life = random.Range(e.LifeMin, e.LifeMax),
            Size0 = e.SizeStart * jitter * Scale,
            Size1 = e.SizeEnd * jitter * Scale,
            Rotation = random.Range(0f, 360f),
            Spin = e.Spin * random.Range(-1f, 1f),
        };
        alive++;
    }

    /// <summary>A direction within a cone around +y: <paramref name="spread"/> 0 is straight up, 1 any direction.</summary>
    private Vector3 RandomDirection(float spread)
    {
        var cosMax = 1f - 2f * Math.Clamp(spread, 0f, 1f);
        var cos = random.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var a = random.Range(0f, MathF.PI * 2f);
        return new Vector3(MathF.Cos(a) * sin, cos, MathF.Sin(a) * sin);
    }

    private Vector3 RandomInSphere()
    {
        var d = RandomDirection(1f);
        return d * MathF.Cbrt(random.Value);
    }

    /// <summary>The live particle in pool slot <paramref name="index"/>, in world space; false for a free slot.</summary>
    public bool TryGetParticle(int index, out ParticleView view)
    {
        ref var p = ref pool[index];
        if (!p.Alive)
        {
            view = default;
            return false;
        }
        var e = recipe.Emitters[p.Emitter];
        var t = p.Life <= 0 ? 1f : p.Age / p.Life;
        var color = Color.Lerp(e.ColorStart, e.ColorEnd, t);
        // A quick fade-in keeps sprites from popping; the end colour's alpha handles the fade-out,
        // and glowing ones also fade by brightness near the end.
        var fadeIn = MathF.Min(1f, p.Age / 0.04f);
        var fadeOut = e.Blend == ParticleBlend.Additive ? MathF.Min(1f, (1f - t) * 3f) : 1f;
        color = color with { A = color.A * fadeIn * fadeOut };
        var size = p.Size0 + (p.Size1 - p.Size0) * t;
        var pos = p.Position;
        var vel = p.Velocity;
        if (recipe.LocalSpace)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        view = new ParticleView(pos, size, color, p.Rotation, e.Blend, vel, e.Stretch);
        return true;
    }
}
