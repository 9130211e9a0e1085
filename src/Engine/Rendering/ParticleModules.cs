using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>Timing and start values of a particle system.</summary>
public sealed class ParticleMain
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public bool looping = true;
    public float startDelay;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    /// <summary>Degrees, around the view axis for billboards.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange rotationSpeed = 0f;
    public ColorRange startColor = Color.White;
    /// <summary>Share of <see cref="ParticleSystem.Gravity"/> applied.</summary>
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool playOnAwake = true;
    public bool useUnscaledTime;
    /// <summary>0: a new seed on every play; otherwise the same particles every play.</summary>
    public int randomSeed;
    /// <summary>What happens to the object when a play is over, particles and all: a one-shot puff clears itself away.</summary>
    public ParticleStopAction stopAction;
}

/// <summary>A number of particles emitted at once, optionally repeated.</summary>
public sealed class ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float time;
    public int count = 30;
    public int cycles = 1;
    public float repeatInterval = 0.01f;
}

/// <summary>How many particles are made.</summary>
public sealed class ParticleEmission
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
}

/// <summary>Where new particles appear and which way they start moving.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType type = ParticleShapeType.Cone;
    /// <summary>Cone spread in degrees.</summary>
    public float angle = 25f;
    public float radius = 1f;
    public Vector3 boxSize = Vector3.One;
}
