using System.Numerics;
using Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// A live collider's link to the simulation: its shape, the body carrying it and the state last
/// applied, so each sync touches only what changed. Read by the broad-phase filter on worker
/// threads, written on the main thread between steps.
/// </summary>
internal sealed class ColliderBinding
{
    public readonly Collider Collider;
    public readonly Transform Transform;
    public readonly SceneObject Object;
    public readonly int Id;
    public BodyBinding Body = null!;
    public RigidBodyShape Shape = null!;
    /// <summary>The live contacts of this collider; the list is handed on to a later collider once this one leaves.</summary>
    public List<ContactPair> Pairs;

    /// <summary>What a detached collider holds: contacts begin only between attached colliders, so it stays empty.</summary>
    internal static readonly List<ContactPair> NoPairs = new(0);
    public bool Attached;
    /// <summary>Place in the world's list of body or static colliders.</summary>
    public int Index = -1;
    public int ChildIndex = -1;
    /// <summary>Transform version last handed to the simulation.</summary>
    public int SyncedVersion;

    // applied state
    public bool IsTrigger;
    public int Layer;
    public ShapeSpec Spec;
    public Vector3 Offset;
    public Quaternion Rotation = Quaternion.Identity;
    public bool WithOffset;
    public Vector3 Scale = Vector3.One;
    /// <summary>Step stamp of the last change to pose, shape or flags; the trigger pass re-tests changed colliders.</summary>
    public int ChangedStamp;
    /// <summary>Whether a trigger hook hears this collider, as of the world's listener version beside it.</summary>
    public bool Heard;
    public int HeardVersion = -1;

    public ColliderBinding(Collider collider, int id, List<ContactPair> pairs)
    {
        Pairs = pairs;
        Collider = collider;
        Object = collider.SceneObject;
        Transform = Object.Transform;
        Id = id;
    }

    public bool OnOwnBodyObject => Body.Transform == Transform;

    /// <summary>Ready to attach again after it was detached from a body: its shape may serve again (see ColliderShapes.Fits).</summary>
    public void Revive(List<ContactPair> pairs)
    {
        Pairs = pairs;
        Attached = false;
        Index = ChildIndex = -1;
        SyncedVersion = 0;
        IsTrigger = false;
        Layer = 0;
        ChangedStamp = 0;
        Heard = false;
        HeardVersion = -1;
    }
}
