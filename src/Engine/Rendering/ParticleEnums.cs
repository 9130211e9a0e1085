namespace Engine.Rendering;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>They move along with the emitter.</summary>
    Local,
    /// <summary>They stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From a disc of the radius on the local XY plane, spreading by the angle around local +z.</summary>
    Cone,
    /// <summary>From inside a sphere of the radius, outwards.</summary>
    Sphere,
    /// <summary>From inside the front half (+z) of a sphere, outwards.</summary>
    Hemisphere,
    /// <summary>From inside a box of the size, along local +z.</summary>
    Box,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares.</summary>
    Billboard,
    /// <summary>A primitive mesh per particle.</summary>
    Mesh,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the living ones finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary>What becomes of the system's object once it stops and its last particle is gone.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>The object is switched off.</summary>
    Disable,
    /// <summary>The object goes: back to its pool if it is a pooled copy, destroyed otherwise.</summary>
    Destroy,
}
