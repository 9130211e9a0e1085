/*
 * Runs once per frame from the render world's pre-draw step. Every virtual camera moves itself
 * first, then the highest priority wins, with the later live order breaking ties, and the main
 * camera is written from the winner's pose. The last winner and the blend's start are kept between
 * calls to detect a switch and carry it through.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Rendering;

/// <summary>Picks the winning virtual camera each frame and puts the main camera on its pose, blending on a switch.</summary>
internal sealed class VirtualCameraDirector
{
    VirtualCamera? active;
    Vector3 blendFromPos;
    Quaternion blendFromRot;
    float blendFromFov;
    float blendElapsed, blendDuration;

    public VirtualCamera? Active => active;

    public void Step(IReadOnlyList<VirtualCamera> cams, Camera? target, float dt)
    {
        if (cams.Count == 0)
        {
            // With no previous winner, the next camera to appear gets a blend duration of 0 and
            // takes over at once.
            active = null;
            return;
        }
        VirtualCamera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            c.Step(dt);
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.liveOrder > best.liveOrder)) best = c;
        }
        if (target is null || best is null || !target.followVirtualCameras) return;

        var ct = target.Transform;
        if (best != active)
        {
            // the first camera ever takes over at once; later switches blend from where the camera is
            blendDuration = active is null ? 0f : best.blendTime;
            // Captured only on a switch; one made mid-blend starts from the partly blended pose,
            // so the view does not jump.
            blendElapsed = 0f;
            blendFromPos = ct.Position;
            blendFromRot = ct.Rotation;
            blendFromFov = target.fieldOfView;
            active = best;
        }

        var pose = best.Transform;
        float fov = best.fieldOfView > 0f ? best.fieldOfView : target.fieldOfView;
        if (blendElapsed < blendDuration)
        {
            blendElapsed += dt;
            float k = MathX.Clamp01(blendElapsed / blendDuration);
            // Eases in and out: 0.25 becomes about 0.16, while 0.5 stays 0.5.
            k = k * k * (3f - 2f * k);
            ct.Position = Vector3.Lerp(blendFromPos, pose.Position, k);
            ct.Rotation = Quaternion.Slerp(blendFromRot, pose.Rotation, k);
            if (best.fieldOfView > 0f) target.fieldOfView = MathX.LerpUnclamped(blendFromFov, fov, k);
            return;
        }
        ct.Position = pose.Position;
        ct.Rotation = pose.Rotation;
        if (best.fieldOfView > 0f) target.fieldOfView = fov;
    }
}
