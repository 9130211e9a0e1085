namespace Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> turns its argument into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: velocity changes by F / m × step.</summary>
    Force,
    /// <summary>Continuous acceleration, mass ignored: a × step.</summary>
    Acceleration,
    /// <summary>Instant push: J / m.</summary>
    Impulse,
    /// <summary>Instant velocity change, mass ignored.</summary>
    VelocityChange,
}
