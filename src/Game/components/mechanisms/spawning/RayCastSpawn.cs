using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Input;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>
/// While the pointer is held, keeps one copy of <see cref="spawnable"/> under it,
/// <see cref="offset"/> deep along world +z; a copy lives <see cref="time"/> seconds, and
/// releasing the pointer removes it.
/// </summary>
public class RayCastSpawn : Component
{
    public const float FollowTime = 0.05f;

    public SceneObject? spawnable;
    public SceneObject? spawned;
    public float offset = 15f;
    /// <summary>Seconds a spawned copy lives.</summary>
    public float time = 2f;
    public Vector3 pos;
    [RuntimeOnly] public RaycastHit hit;
    public bool canSpawn = true;
    public EventList moving = new();

    Routine? reset;
    bool rayHit;

    protected override void OnEnable()
    {
        // a wait cut short by deactivation must not leave the spawner closed for good
        if (reset is null || !reset.IsRunning) canSpawn = true;
    }

    protected override void OnUpdate()
    {
        if (Input.GetMouseButton(0))
        {
            if (!PointerPoint()) return;
            CastRay();
            MoveAlong();
            return;
        }
        if (spawned.Alive() is { } s) SceneObject.Destroy(s);
        spawned = null;
    }

    public void CastRay()
    {
        if (!Enabled) return;
        rayHit = Physics.Raycast(pos, Vector3.UnitZ, out hit);
    }

    public void MoveAlong()
    {
        moving.Invoke();
        var at = pos + new Vector3(0f, 0f, offset);
        if (spawned.Alive() is { } s)
        {
            // a fresh short tween every frame: the newest one, started last, has the last word
            s.Transform.MoveTo(at, FollowTime).SetEase(Ease.Linear);
            return;
        }
        spawned = null;
        if (!canSpawn) return;
        if (Require(spawnable, nameof(MoveAlong)) is not { } template) return;
        spawned = SceneObject.Instantiate(template, at, Quaternion.Identity);
        reset = StartRoutine(ResetSpawn());
    }

    /// <summary>Closes the spawner for <see cref="time"/> seconds, then removes the copy.</summary>
    public IEnumerator ResetSpawn()
    {
        canSpawn = false;
        yield return Wait.Seconds(time);
        if (spawned.Alive() is { } s) SceneObject.Destroy(s);
        spawned = null;
        canSpawn = true;
    }

    protected override void OnEditorDraw(EditorDrawing draw)
    {
        if (!rayHit) return;
        draw.Color = Color.Red;
        draw.DrawRay(pos, new Vector3(0f, 0f, offset));
    }

    // Depth 0 on an orthographic camera is the pointer's point in the camera plane. On a
    // perspective camera every pointer position meets at depth 0, so the point is taken where
    // the pointer's ray is `offset` deep, less the offset: the copy then sits under the finger.
    bool PointerPoint()
    {
        if (Camera.Main is not { } cam)
        {
            ReportMissing(nameof(OnUpdate), "the main camera");
            return false;
        }
        var mouse = Input.MousePosition;
        pos = cam.orthographic
            ? cam.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, 0f))
            : cam.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, offset)) - new Vector3(0f, 0f, offset);
        return true;
    }
}
