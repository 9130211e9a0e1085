using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Physics;
using Engine.Scenes;
using Engine.Timing;
using Engine.Tweening;

namespace Game.components.mechanisms;

/// <summary>
/// Merge and split of numbered boxes. A box's number is its tag (2, 4, 8 ...); child k of the
/// box shows the value 2^(k+1). Two equal boxes that touch become one box of the double;
/// a split makes two boxes of the half.
/// </summary>
public class twoZeroMachine : Component
{
    static readonly Vector3 mergeImpulse = new(0f, 5f, 0f);
    static readonly Vector3 splitImpulse = new(0f, 3f, 3f);
    static readonly Action<twoZeroMachine> fireEqualTo = static m => m.equalTo.Invoke();

    public bool ifEnabled;
    public int hitNum;
    public int myNum;
    public EventList equalTo = new();
    /// <summary>Carried with the box for the scene's own use.</summary>
    public int[] toIgnore = Array.Empty<int>();
    /// <summary>Carried with the box for the scene's own use.</summary>
    public List<SceneObject> Boxes = new();

    /// <summary>Merges with the box whose variant child the machine touched, when both show the same number.</summary>
    public void CalculateNum(tagHitMachine T)
    {
        if (!ifEnabled) return;
        if (T.Alive() is null || T.theObjectHit.Alive() is not { } touched)
        {
            Log.Error("CalculateNum: the tag hit machine has no touched object", this);
            return;
        }
        if (touched.Transform.Parent?.SceneObject is not { } other)
        {
            Log.Error($"CalculateNum: '{touched.Name}' is not a variant child of a box", this);
            return;
        }
        if (!TryNumber(other, "CalculateNum", out int theirs)) return;
        hitNum = theirs;
        if (!TryNumber(SceneObject, "CalculateNum", out int mine)) return;
        myNum = mine;
        if (myNum != hitNum) return;
        // both boxes hear the same contact: the one merged away must not merge a second time
        if (other == SceneObject || !SceneObject.ActiveInHierarchy || !other.ActiveInHierarchy) return;

        int children = Transform.ChildCount;
        for (int k = 0; k < children; k++)
        {
            if (hitNum + myNum != PowerOfTwo(k + 1)) continue;
            // one of the two becomes the double where it is seen, so a merge makes no new
            // objects: the one dropped onto stays, the one in the player's hand goes; the double
            // shows where this box was seen
            var (stays, goes) = Held(SceneObject) && !Held(other) ? (other, SceneObject) : (SceneObject, other);
            var at = ShownPosition();
            goes.SetActive(false);
            stays.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            // the double is the newest box, as a box made for it would be
            stays.Transform.SetAsLastSibling();
            if (!ShowAndPush(stays, k, mergeImpulse, "CalculateNum")) return;
            Retire(goes);
            equalTo.Invoke();
        }
    }

    /// <summary>
    /// Shows face <paramref name="k"/> at rest on the box's own position; a box taken again from
    /// a pool starts this way (its faces may have been moved by physics when it was last used).
    /// </summary>
    public void ResetFace(int k) => Show(SceneObject, k, "ResetFace");

    protected override void OnEnable()
    {
        // a pooled box parks where its face last stood, and physics may write that pose back
        // after the park: taken again, the face starts on the root, where the pool placed it
        if (SceneObject.Pool is null) return;
        Transform.SetAsLastSibling();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) Settle(children[i]);
    }

    public void Devide() => Dev();

    /// <summary>Splits into two boxes of half the number, pushed apart along z; equalTo fires on the next frame.</summary>
    public void Dev()
    {
        if (!ifEnabled) return;
        if (!TryNumber(SceneObject, "Dev", out int mine)) return;
        myNum = mine;
        int children = Transform.ChildCount;
        for (int k = 0; k < children; k++)
        {
            if (myNum / 2 != PowerOfTwo(k + 1)) continue;
            var at = ShownPosition();
            var ahead = SceneObject.Instantiate(SceneObject, at + Vector3.UnitZ, Quaternion.Identity);
            if (!ShowAndPush(ahead, k, splitImpulse, "Dev")) return;
            var behind = SceneObject.Instantiate(SceneObject, at - Vector3.UnitZ, Quaternion.Identity);
            if (!ShowAndPush(behind, k, new Vector3(splitImpulse.X, splitImpulse.Y, -splitImpulse.Z), "Dev")) return;
            SceneObject.SetActive(false);
            // the box is inactive now, so its own routines are over: the tween clock carries the
            // call to the next frame instead, and drops it if the box is destroyed first
            Tweens.After(0f, fireEqualTo, this).SetTarget(this);
        }
    }

    /// <summary>Switches off the box collider of <paramref name="g"/> for one scaled second.</summary>
    public void StoptagEvent(SceneObject g)
    {
        if (g.Alive()?.GetComponent<BoxCollider>() is not { } box)
        {
            Log.Error($"StoptagEvent: '{g?.Name}' has no box collider", this);
            return;
        }
        StartRoutine(PauseCollider(box));
    }

    public void SetEnable(bool b) => ifEnabled = b;

    static IEnumerator PauseCollider(BoxCollider box)
    {
        box.Enabled = false;
        yield return Wait.Seconds(1f);
        if (box.IsAlive) box.Enabled = true;
    }

    static int PowerOfTwo(int e) => (int)MathF.Pow(2f, e);

    /// <summary>
    /// Where the box is seen: the variant children carry the bodies and move, while the root
    /// stays where the box was made, so copies start at the shown child.
    /// </summary>
    Vector3 ShownPosition() => ShownFace(SceneObject).Position;

    static Transform ShownFace(SceneObject box)
    {
        var children = box.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) return children[i];
        return box.Transform;
    }

    // a face being dragged is lifted out of the physics
    static bool Held(SceneObject box) => ShownFace(box).SceneObject.GetComponent<RigidBody>() is { isKinematic: true };

    bool ShowAndPush(SceneObject box, int k, Vector3 impulse, string operation)
    {
        if (Show(box, k, operation) is not { } body) return false;
        body.AddForce(impulse, ForceMode.Impulse);
        return true;
    }

    /// <summary>Shows face k of <paramref name="box"/> at rest on the box's root; its body, or null after logging why not.</summary>
    RigidBody? Show(SceneObject box, int k, string operation)
    {
        if (box.GetComponent<vehicleSwapper>() is not { } swapper)
        {
            Log.Error($"{operation}: '{box.Name}' has no vehicleSwapper", this);
            return null;
        }
        swapper.SwapVehicle(k);
        if ((uint)k >= (uint)box.Transform.ChildCount) return null;
        // the face may have been moved by physics while it was shown before (or in the box it was copied from)
        var shown = box.Transform.GetChild(k);
        if (Settle(shown) is { } body) return body;
        Log.Error($"{operation}: variant {k} of '{box.Name}' has no rigid body", this);
        return null;
    }

    static RigidBody? Settle(Transform face)
    {
        face.LocalPosition = Vector3.Zero;
        face.LocalRotation = Quaternion.Identity;
        if (face.SceneObject.GetComponent<RigidBody>() is not { } body) return null;
        if (body.Velocity != Vector3.Zero) body.Velocity = Vector3.Zero;
        if (body.AngularVelocity != Vector3.Zero) body.AngularVelocity = Vector3.Zero;
        return body;
    }

    /// <summary>A box merged away: a pooled one goes back as its template shows, any other is simply switched off.</summary>
    static void Retire(SceneObject box)
    {
        if (box.Pool is not { } pool) return;
        // it may have gone from the player's hand, still lifted out of the physics
        var faces = box.Transform.Children;
        var made = pool.Template.Transform.Children;
        int first = 0;
        for (int i = 0; i < faces.Count && i < made.Count; i++)
        {
            if (made[i].SceneObject.ActiveSelf) first = i;
            if (faces[i].SceneObject.GetComponent<RigidBody>() is { } body && made[i].SceneObject.GetComponent<RigidBody>() is { } original)
                body.isKinematic = original.isKinematic;
        }
        // switched off already, so showing the first face again plays none of its enable hooks
        box.GetComponent<twoZeroMachine>()?.ResetFace(first);
        SceneObject.Release(box);
    }

    bool TryNumber(SceneObject box, string operation, out int number)
    {
        if (int.TryParse(box.Tag, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)) return true;
        Log.Error($"{operation}: the tag '{box.Tag}' of '{box.Name}' is not a number", this);
        return false;
    }
}
