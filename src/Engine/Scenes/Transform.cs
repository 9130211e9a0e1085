/*
 * Places a scene object in a tree and converts between its local pose and its world pose. Local
 * position, rotation and scale are what is stored; world matrices and world rotation are caches
 * derived from them on demand. Local setters mark the object and its descendants dirty, and the
 * next world read recomputes from the nearest clean ancestor down. World setters convert the value
 * through the parent and store it through the local setters. SetParent changes the links, keeps
 * the world's root list in step and has the lifecycle refresh the hierarchy. Children still
 * waiting to be built are made when the child list is read through Built.
 */
using System.Numerics;
using Engine.Math;

namespace Engine.Scenes;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of a scene object, in local and world terms.</summary>
public sealed class Transform
{
    /// <summary>
    /// The raw list, without the children a pending build has yet to make. Code that must see them
    /// goes through Built instead.
    /// </summary>
    internal readonly List<Transform> children = new(0);
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Matrix4x4 worldToLocal = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is set, the descendants are dirty too. Recompute keeps that true by reading the
    /// parent's matrix, which cleans the parent before the child; MarkDirty relies on it to stop
    /// early.
    /// </summary>
    bool dirty = true;
    bool inverseDirty = true;

    /// <summary>Bumped on every change; physics and renderers compare it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => Built.Count;
    public Transform GetChild(int index) => Built[index];
    public IReadOnlyList<Transform> Children => Built;

    /// <summary>
    /// Room for <paramref name="more"/> children beyond those it has, for an object that will take
    /// them in play (a stack place, a holder): its list then grows at load instead of mid-game.
    /// </summary>
    public void ReserveChildren(int more)
    {
        // Works on the raw list, so reserving room does not set off a pending build. Zero or a
        // negative count does nothing.
        if (more > 0) children.EnsureCapacity(children.Count + more);
    }

    // children still to be made from content are made before anyone sees the list
    List<Transform> Built
    {
        get
        {
            if (SceneObject.unbuilt is not null) SceneObject.EnsureBuilt();
            return children;
        }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    // ---- local terms -----------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalized on each write, so rounding errors from repeated products such as Rotate
        // cannot build up into a rotation that also scales.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ---- world terms -----------------------------------------------------------------------

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty) Recompute();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (dirty) Recompute();
            if (inverseDirty)
            {
                // Inverted only when asked for, as many objects need just the forward matrix.
                // Recompute sets the flag again whenever that matrix changes.
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    public Vector3 Position
    {
        // Needs only the parent's matrix, so this object's own caches may stay dirty. With a
        // parent at (10,0,0) and scale 2, local (1,0,0) reads as (12,0,0).
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (dirty) Recompute();
            return worldRotation;
        }
        // Undoes the parent's rotation: world = parent * local, so local = inverse(parent) *
        // world.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the chain (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Built from the world X axis alone, so the earlier rotation is replaced, including any
        // twist around the new direction. Up does the same with Y.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Moves by a translation in own axes (default) or world axes.</summary>
    public void Translate(Vector3 translation, Space space = Space.Self) =>
        Position += space == Space.Self ? Vector3.Transform(translation, Rotation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: q on the right turns about own
        // axes, q on the left about world axes.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // A world axis is first expressed in own axes, so the single product below serves both
        // spaces.
        var q = Rotations.AngleAxis(degrees, space == Space.Self ? axis : Vector3.Transform(axis, Quaternion.Inverse(Rotation)));
        LocalRotation = localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the point, then the object itself, so it keeps the same side
        // towards the point. Half a turn about Y around the origin takes (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Rotation only, so length is kept. At position (10,0,0) with scale 2 and no rotation, (1,0,0)
    /// becomes (12,0,0) as a point, (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    // ---- hierarchy ---------------------------------------------------------------------------

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent) return;
        // Walks up from the new parent, which also catches parenting to itself. Both checks come
        // before any change, so a throw leaves the tree intact.
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        if (newParent is not null && newParent.SceneObject.World != SceneObject.World)
            throw new InvalidOperationException("objects of different worlds cannot be parented");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Must be read while the old parent is still linked, since these values are derived
        // through it.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var world = SceneObject.World;
        if (parent is null) world.Lifecycle.RemoveRoot(SceneObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) world.Lifecycle.AddRoot(SceneObject);
        else
        {
            // Going through Built makes pending children first, so this one lands after them.
            // Surviving loads is a root's flag, hence cleared here.
            parent.Built.Add(this);
            SceneObject.survivesLoads = false;
        }

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty();

        // Comes last, when links and pose are already final.
        world.Lifecycle.RefreshHierarchy(SceneObject);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is used as the
    /// local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parent is null ? SceneObject.World.Lifecycle.RootIndex(SceneObject) : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { SceneObject.World.Lifecycle.SetRootIndex(SceneObject, index); return; }
        parent.children.Remove(this);
        // The index counts in the list without this object, and clamping lets int.MaxValue mean
        // last. Moving A to 1 in A, B, C gives B, A, C.
        parent.children.Insert(System.Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by relative path "a/b/c", or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: if two are called
            // "a", "a/b" searches only the first.
            foreach (var c in t.Built)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this object, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Only unlinks: unlike SetParent, it adds no root entry, refreshes nothing and leaves the
    /// cached matrices alone.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        parent = null;
    }

    void MarkDirty()
    {
        Version++;
        // Descendants of a dirty object are dirty already, so repeated writes before a read cost
        // no further walk. Version still rises here on each write, but not in the descendants.
        if (dirty) return;
        dirty = true;
        inverseDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Recompute()
    {
        // Vectors are rows here, so factors apply left to right: scale, rotate, translate, then
        // the parent. Quaternions compose the other way, with the parent on the left.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        inverseDirty = true;
    }
}
