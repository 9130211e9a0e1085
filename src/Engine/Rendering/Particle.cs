using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>One living particle, in world space, as the platform draws it.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    /// <summary>Current size in world units (start size times the size curve).</summary>
    public float size;
    public Color startColor;
    /// <summary>Current colour (start colour times the colour gradient).</summary>
    public Color color;
    /// <summary>Degrees.</summary>
    public float rotation;
    public float rotationSpeed;

    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}
