using System.Numerics;
using Engine.Animation;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Emits and moves particles; simulated by the engine before each frame is drawn, kept in a
/// fixed pool (no allocation while it runs). The platform draws <see cref="Particles"/>.
/// Play and Stop act on child systems too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Component
{
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public ParticleMain main = new();
    public ParticleEmission emission = new();
    public ParticleShape shape = new();
    /// <summary>Size multiplier over the normalised age (0 to 1); none keeps the start size.</summary>
    public AnimationCurve? sizeOverLifetime;
    /// <summary>Colour multiplier over the normalised age; none keeps the start colour.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>Share of the velocity lost per second.</summary>
    public float drag;
    public Material? material;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    public PrimitiveType meshShape = PrimitiveType.Cube;

    Particle[] pool = Array.Empty<Particle>();
    ParticleBuffers? buffers;
    int count;
    bool playing, emitting, paused;
    float time, delayLeft;
    double rateCarry;
    uint rng = 1;
    Matrix4x4 lastMatrix;
    bool haveMatrix;

    /// <summary>Between Play and Stop; a non-looping system also stops once its cycle and its particles are over.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => playing && emitting && !paused;
    public bool IsPaused => paused;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    protected internal override void OnEnable()
    {
        // the pool comes with the object, so the burst of a spawned effect makes no garbage when it goes off
        EnsurePool();
        if (main.playOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        playing = emitting = paused = false;
        count = 0;
        // switched off it holds nothing: the buffer serves the next system switched on
        Buffers.Give(pool);
        pool = Array.Empty<Particle>();
    }

    ParticleBuffers Buffers => buffers ??= RenderWorld.Of(SceneObject.World).ParticleBuffers;

    /// <summary>Starts a cycle (resumes when paused). A system whose object is inactive or that is disabled stays still.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static p => p.Play(false)); return; }
        if (!CanPlay || (playing && !paused)) return;
        if (paused)
        {
            paused = false;
            return;
        }
        EnsurePool();
        playing = emitting = true;
        time = 0f;
        rateCarry = 0f;
        delayLeft = MathF.Max(0f, main.startDelay);
        rng = main.randomSeed != 0 ? (uint)main.randomSeed : (uint)Rng.Range(1, int.MaxValue);
        if (rng == 0) rng = 1;
        haveMatrix = false;
    }

    // true from the moment the object is active, before this component's own enable hook ran

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            ForChildren(behavior == ParticleStopBehavior.StopEmittingAndClear ? StopAndClearOne : StopOne);
            return;
        }
        playing = emitting = paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static p => p.Pause(false)); return; }
        if (playing) paused = true;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static p => p.Clear(false)); return; }
        count = 0;
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var m = Transform.LocalToWorld;
        for (int i = 0; i < n; i++) Spawn(m);
    }

    static readonly Action<ParticleSystem> StopOne = static p => p.Stop(false, ParticleStopBehavior.StopEmitting);
    static readonly Action<ParticleSystem> StopAndClearOne = static p => p.Stop(false, ParticleStopBehavior.StopEmittingAndClear);

    [ThreadStatic] static List<ParticleSystem>? family;

    void ForChildren(Action<ParticleSystem> act)
    {
        // a reused list: a burst played every hit must not make garbage; a nested call gets its own
        var list = family ?? new List<ParticleSystem>();
        family = null;
        try
        {
            SceneObject.GetComponentsInChildren(list);
            foreach (var p in list) act(p);
        }
        finally
        {
            list.Clear();
            family = list;
        }
    }

    void EnsurePool()
    {
        int cap = System.Math.Max(1, main.maxParticles);
        if (pool.Length == cap) return;
        var fresh = Buffers.Take(cap);
        count = System.Math.Min(count, cap);
        Array.Copy(pool, fresh, count);
        Buffers.Give(pool);
        pool = fresh;
    }

    // ---- simulation ----------------------------------------------------------------------------

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        if (paused || (!playing && count == 0)) return;
        float dt = main.useUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f) return;

        var m = Transform.LocalToWorld;
        if (main.simulationSpace == ParticleSimulationSpace.Local && haveMatrix && m != lastMatrix && count > 0)
            CarryWithEmitter(m);
        lastMatrix = m;
        haveMatrix = true;

        Age(dt);
        if (playing && emitting) EmitOver(dt, m);
        if (playing && !emitting && count == 0) playing = false;
        if (!playing && count == 0) Finished();
    }

    // the play is over: only the system that played acts, and only once
    void Finished()
    {
        switch (main.stopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: SceneObject.Release(SceneObject); break;
        }
    }

    void CarryWithEmitter(Matrix4x4 now)
    {
        if (!Matrix4x4.Invert(lastMatrix, out var inv)) return;
        var delta = inv * now;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            p.position = Vector3.Transform(p.position, delta);
            p.velocity = Vector3.TransformNormal(p.velocity, delta);
        }
    }

    void Age(float dt)
    {
        var g = Gravity * main.gravityModifier * dt;
        float keep = MathF.Max(0f, 1f - drag * dt);
        var sizeCurve = sizeOverLifetime;
        var colors = colorOverLifetime;
        for (int i = 0; i < count; )
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.rotationSpeed * dt;
            float t = p.age / p.lifetime;
            p.size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(t);
            p.color = colors is null ? p.startColor : p.startColor * colors.Evaluate(t);
            i++;
        }
    }

    void EmitOver(float dt, Matrix4x4 m)
    {
        if (delayLeft > 0f)
        {
            if (dt <= delayLeft) { delayLeft -= dt; return; }
            dt -= delayLeft;
            delayLeft = 0f;
        }
        float duration = MathF.Max(0.0001f, main.duration);
        while (dt > 0f)
        {
            float step = MathF.Min(dt, duration - time);
            EmitSegment(time, time + step, m);
            time += step;
            dt -= step;
            if (time < duration) break;
            if (!main.looping)
            {
                time = duration;
                emitting = false;
                break;
            }
            time = 0f;
        }
    }

    // emits what falls in [from, to) of the cycle: the rate's share and the bursts due
    void EmitSegment(float from, float to, Matrix4x4 m)
    {
        if (!emission.enabled) return;
        rateCarry += MathF.Max(0f, emission.rateOverTime) * (double)(to - from);
        // a hair of slack so 60 frames of 1/60 s at 10 per second make 10, not 9
        int n = (int)(rateCarry + 1e-6);
        rateCarry -= n;
        var bursts = emission.bursts;
        for (int b = 0; b < bursts.Count; b++) n += BurstsIn(bursts[b], from, to) * System.Math.Max(0, bursts[b].count);
        for (int i = 0; i < n; i++) Spawn(m);
    }

    static int BurstsIn(ParticleBurst burst, float from, float to)
    {
        int cycles = System.Math.Max(1, burst.cycles);
        float interval = burst.repeatInterval;
        if (cycles == 1 || interval <= 0f) return burst.time >= from && burst.time < to ? 1 : 0;
        int first = (int)MathF.Ceiling((from - burst.time) / interval);
        int last = (int)MathF.Ceiling((to - burst.time) / interval) - 1;
        first = System.Math.Max(first, 0);
        last = System.Math.Min(last, cycles - 1);
        return last >= first ? last - first + 1 : 0;
    }

    void Spawn(Matrix4x4 m)
    {
        if (count >= pool.Length) return;
        Shape(out var localPos, out var localDir);
        ref var p = ref pool[count++];
        p.position = Vector3.Transform(localPos, m);
        var dir = Vector3.TransformNormal(localDir, m);
        p.velocity = MathX.SafeNormalize(dir) * main.startSpeed.Lerp(Next());
        p.age = 0f;
        p.lifetime = MathF.Max(0.0001f, main.startLifetime.Lerp(Next()));
        p.startSize = main.startSize.Lerp(Next());
        p.startColor = main.startColor.Lerp(Next());
        p.size = sizeOverLifetime is null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(0f);
        p.color = colorOverLifetime is null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(0f);
        p.rotation = main.startRotation.Lerp(Next());
        p.rotationSpeed = main.rotationSpeed.Lerp(Next());
    }

    void Shape(out Vector3 pos, out Vector3 dir)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
                var u = InsideUnitSphere();
                if (shape.type == ParticleShapeType.Hemisphere) u.Z = MathF.Abs(u.Z);
                pos = u * shape.radius;
                dir = u.LengthSquared() > 1e-8f ? u : Vector3.UnitZ;
                break;
            case ParticleShapeType.Box:
                pos = new Vector3((Next() - 0.5f) * shape.boxSize.X, (Next() - 0.5f) * shape.boxSize.Y, (Next() - 0.5f) * shape.boxSize.Z);
                dir = Vector3.UnitZ;
                break;
            default:
                var d = InsideUnitCircle();
                float spread = MathF.Tan(MathX.Clamp(shape.angle, 0f, 89.9f) * Rotations.Deg2Rad);
                pos = new Vector3(d * shape.radius, 0f);
                // with no radius the direction is random inside the cone; otherwise it leans out with the position
                dir = new Vector3(d * spread, 1f);
                break;
        }
    }

    // xorshift32: cheap, allocation-free and repeatable per seed
    float Next()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
