using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Math;
using Engine.Scenes;
using Game.components.motion;
using Game.player.InputWrapper;

namespace Game.player;

/// <summary>
/// Steers a runner sideways: horizontal finger movement shifts <see cref="sidePivot"/> within
/// <see cref="minMove"/>..<see cref="maxMove"/> while <see cref="pathFollower"/> carries it along.
/// The scene calls <see cref="CrowdMovement"/> every frame.
/// </summary>
public class playerC : Component
{
    /// <summary>Carried for the scene; nothing reads it.</summary>
    public SwipeControls? swipeScript;
    public WaypointFollower? pathFollower;
    public Transform? sidePivot;
    public float speed = 6f;
    public float maxMove = 2.8f;
    public float minMove = -2.8f;
    Touch touch;
    float maxX, minX;

    /// <summary>Finger pixels per frame beyond this count as this.</summary>
    const float MaxStep = 36f;

    /// <summary>One steering step from the first touch's movement this frame.</summary>
    public void CrowdMovement()
    {
        if (Require(sidePivot, nameof(CrowdMovement)) is not { } pivot) return;
        var p = pivot.LocalPosition;
        if (InputController.TouchCount == 0) return;
        touch = InputController.GetTouch(0);
        if (touch.phase != TouchPhase.Moved) return;

        // the markers stand where the pivot is, so at a limit only the way back moves
        maxX = minX = p.X;
        SetNewMinMaxLimits();
        float dx = touch.deltaPosition.X;
        bool move;
        if (minX > minMove && maxX < maxMove) move = true;
        else if (minX >= minMove && maxX >= maxMove) move = dx <= 0f;
        else if (minX <= minMove && maxX <= maxMove) move = dx >= 0f;
        else move = false;
        if (move) TouchCode(p, pivot);
    }

    /// <summary>Clamps both limit markers into the allowed range.</summary>
    public void SetNewMinMaxLimits()
    {
        maxX = MathX.Clamp(maxX, minMove, maxMove);
        minX = MathX.Clamp(minX, minMove, maxMove);
    }

    /// <summary>Shifts <paramref name="current"/> sideways by this frame's finger movement (code only: two arguments).</summary>
    public void TouchCode(Vector3 position, Transform current)
    {
        float dx = MathX.Clamp(touch.deltaPosition.X, -MaxStep, MaxStep);
        float x = MathX.Clamp(position.X + dx * speed / 1000f, minMove, maxMove);
        current.LocalPosition = new Vector3(x, position.Y, position.Z);
    }

    /// <summary>True pauses the runner's path, false resumes it.</summary>
    public void StopAndResumePath(bool status)
    {
        if (pathFollower.Alive() is not { } follower || !follower.currentPathTween.IsActive)
        {
            Log.Error("StopAndResumePath: there is no path tween to pause or resume", this);
            return;
        }
        if (status) follower.currentPathTween.Pause();
        else follower.currentPathTween.Play();
    }
}
