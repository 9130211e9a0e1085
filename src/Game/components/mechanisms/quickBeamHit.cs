using System.Numerics;
using Engine.Events;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.events;
using P = Engine.Physics.Physics;

namespace Game.components.mechanisms;

/// <summary>
/// A sensor beam along the object's forward axis, cast after every frame: it reports where and
/// how far away it hits, and remembers the last object with <see cref="tagCheck"/> it rested on
/// (walls in between hide targets but do not clear it). Other components read the results.
/// </summary>
public class quickBeamHit : Component
{
    const float NothingHit = 1000f;

    /// <summary>World point hit on the last frame; zero when nothing was hit.</summary>
    [RuntimeOnly] public Vector3 beamHitPos;
    /// <summary>From the beam's origin to <see cref="beamHitPos"/>; 1000 when nothing was hit.</summary>
    [RuntimeOnly] public float distance = NothingHit;
    RaycastHit hit;
    public string tagCheck = "";
    /// <summary>Fired on every frame the beam rests on an object tagged <see cref="tagCheck"/>.</summary>
    public EventList tagHitEvent = new();
    /// <summary>The last target hit; cleared when the beam hits nothing.</summary>
    [RuntimeOnly] public Transform? theObjectHit;
    /// <summary>Layers the beam sees.</summary>
    public LayerMask layerMask = new(P.DefaultRaycastLayers);
    /// <summary>Whether trigger colliders stop the beam (a plain physics ray's default).</summary>
    public bool hitTriggers = true;
    /// <summary>A line shown along the beam, to the hit or <see cref="missLength"/> ahead; optional.</summary>
    public LineRenderer? beamLine;
    public float missLength = 30f;

    bool hitSomething;

    /// <summary>The collider the beam rested on last frame, if any.</summary>
    public Collider? HitCollider => hitSomething ? hit.Collider : null;

    protected override void OnLateUpdate()
    {
        var t = Transform;
        var origin = t.Position;
        var forward = t.Forward;
        var triggers = hitTriggers ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        hitSomething = P.Raycast(origin, forward, out hit, float.PositiveInfinity, layerMask.Value, triggers);
        if (hitSomething)
        {
            if (hit.SceneObject.Tag == tagCheck)
            {
                theObjectHit = hit.Transform;
                tagHitEvent.Invoke();
            }
            beamHitPos = hit.Point;
            distance = Vector3.Distance(origin, hit.Point);
        }
        else
        {
            theObjectHit = null;
            beamHitPos = Vector3.Zero;
            distance = NothingHit;
        }
        if (beamLine.Alive() is { } line) ShowLine(line, origin, hitSomething ? hit.Point : origin + forward * missLength);
    }

    static void ShowLine(LineRenderer line, Vector3 from, Vector3 to)
    {
        line.useWorldSpace = true;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }

    /// <summary>Fires the i-th custom event of the last target, as a contact dispatcher does for what it touched.</summary>
    public void DoCustomEvent(int i)
    {
        if (theObjectHit.Alive() is { } target) customEvent.FireOn(target.SceneObject, i, this, nameof(DoCustomEvent));
    }

    protected override void OnEditorDraw(EditorDrawing draw)
    {
        if (!hitSomething) return;
        draw.Color = Color.Red;
        draw.DrawLine(Transform.Position, beamHitPos);
    }
}
