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
            var copy = SceneObject.Instantiate(SceneObject, ShownPosition(), Quaternion.Identity);
            if (!ShowAndPush(copy, k, mergeImpulse, "CalculateNum")) return;
            other.SetActive(false);
            SceneObject.SetActive(false);
            equalTo.Invoke();
        }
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
    Vector3 ShownPosition()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) return children[i].Position;
        return Transform.Position;
    }

    bool ShowAndPush(SceneObject copy, int k, Vector3 impulse, string operation)
    {
        if (copy.GetComponent<vehicleSwapper>() is not { } swapper)
        {
            Log.Error($"{operation}: the copy of '{SceneObject.Name}' has no vehicleSwapper", this);
            return false;
        }
        swapper.SwapVehicle(k);
        // the copy's variant may have been moved by physics in the box it was copied from
        var shown = copy.Transform.GetChild(k);
        shown.LocalPosition = Vector3.Zero;
        shown.LocalRotation = Quaternion.Identity;
        if (shown.SceneObject.GetComponent<RigidBody>() is not { } body)
        {
            Log.Error($"{operation}: variant {k} of '{SceneObject.Name}' has no rigid body", this);
            return false;
        }
        body.AddForce(impulse, ForceMode.Impulse);
        return true;
    }

    bool TryNumber(SceneObject box, string operation, out int number)
    {
        if (int.TryParse(box.Tag, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)) return true;
        Log.Error($"{operation}: the tag '{box.Tag}' of '{box.Name}' is not a number", this);
        return false;
    }
}
