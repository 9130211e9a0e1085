using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What game code asked of a rigid body since the last step: forces by mode, and velocities set
/// before the body joined the simulation. Kept off the component so the per-step check of a
/// resting body reads as little memory as possible.
/// </summary>
internal sealed class PendingMotion
{
    public ForceSums Linear, Angular;
    public Vector3 InitialVelocity, InitialAngularVelocity;

    public void ClearForces()
    {
        Linear = default;
        Angular = default;
    }
}

/// <summary>Forces or torques gathered in each of the four modes.</summary>
internal struct ForceSums
{
    public Vector3 Force, Acceleration, Impulse, VelocityChange;

    public void Add(ForceMode mode, Vector3 amount)
    {
        switch (mode)
        {
            case ForceMode.Force: Force += amount; break;
            case ForceMode.Acceleration: Acceleration += amount; break;
            case ForceMode.Impulse: Impulse += amount; break;
            case ForceMode.VelocityChange: VelocityChange += amount; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }
}
