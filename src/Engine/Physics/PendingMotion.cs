using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What game code asked of a rigid body since the last step: forces by mode, and velocities set
/// before the body joined the simulation. Kept off the component so the per-step check of a
/// resting body reads as little memory as possible.
/// </summary>
internal sealed class PendingMotion
{
    public Vector3 Force, Acceleration, Impulse, VelocityChange;
    public Vector3 Torque, AngularAcceleration, AngularImpulse, AngularVelocityChange;
    public Vector3 InitialVelocity, InitialAngularVelocity;

    public void ClearForces()
    {
        Force = Acceleration = Impulse = VelocityChange = Vector3.Zero;
        Torque = AngularAcceleration = AngularImpulse = AngularVelocityChange = Vector3.Zero;
    }
}
