/*
 * Checks how a transform's local and world terms relate, along with its parenting, sibling order,
 * paths and version number. Most tests call Chain, which builds a small hierarchy of scene objects
 * from Pose values and returns the leaf, then compare the leaf with numbers worked out by hand.
 * Near compares vectors by distance, SameAngles compares Euler angles axis by axis, and
 * Rotations.Angle is used where different Euler triples may mean the same rotation. The host must
 * exist before any scene object is made, because the objects land in its world.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class TransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// headless host and Dispose ends it.
    /// </summary>
    readonly GameHost host = new(new HeadlessPlatform());
    public void Dispose() => host.Dispose();

    static Vector3 V(float x, float y, float z) => new(x, y, z);
    static readonly Vector3 Zero = Vector3.Zero, One = Vector3.One;

    /// <summary>One level of a hierarchy in local terms.</summary>
    public readonly record struct Pose(Vector3 Position, Vector3 Euler, Vector3 Scale)
    {
        public override string ToString() => $"({Position} {Euler} {Scale})";
    }

    static Pose P(Vector3 pos, Vector3 euler, Vector3 scale) => new(pos, euler, scale);

    /// <summary>Builds root to leaf and returns the leaf.</summary>
    static Transform Chain(params Pose[] levels)
    {
        // Each pass hangs the new level under the previous one, so the last level is the leaf. At
        // least one level is needed: with none, the loop is skipped and null comes back in spite
        // of the return type.
        Transform? parent = null;
        foreach (var l in levels)
        {
            var t = new SceneObject("level").Transform;
            // The local terms are written after the parent is set, so they are read as relative to
            // that parent.
            if (parent is not null) t.SetParent(parent, false);
            t.LocalPosition = l.Position;
            t.LocalEulerAngles = l.Euler;
            t.LocalScale = l.Scale;
            parent = t;
        }
        return parent!;
    }

    /// <summary>
    /// The comparison is strict, and a NaN component also fails it, since no comparison with NaN is
    /// true.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static void SameAngles(Vector3 expected, Vector3 actual)
    {
        // The range is checked apart from the values, because the wrapped comparison below would
        // accept -30 where 330 is expected.
        Assert.True(actual.X is >= 0f and < 360f && actual.Y is >= 0f and < 360f && actual.Z is >= 0f and < 360f, $"{actual} is not in [0, 360)");
        // Differences go through DeltaAngle so that 359.999 counts as close to 0. Each axis must
        // match by itself: another triple for the same rotation fails here.
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected.X, actual.X)) < 1e-2f
                    && MathF.Abs(MathX.DeltaAngle(expected.Y, actual.Y)) < 1e-2f
                    && MathF.Abs(MathX.DeltaAngle(expected.Z, actual.Z)) < 1e-2f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Each row holds a name, the levels from root to leaf, then the leaf's world position, Euler
    /// angles and scale. A child's position is scaled, turned and then moved by its parent: in the
    /// moved, turned and scaled case (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (2, 5, 0).
    /// In the uneven case the leaf sits at x = 2 under the root, is doubled to 4 and rolled onto y.
    /// Its lossy scale is the plain product per axis, (2, 3, 1), which the leaf's 30 degree roll
    /// does not alter.
    /// </summary>
    public static TheoryData<string, Pose[], Vector3, Vector3, Vector3> WorldCases => new()
    {
        { "root", new[] { P(V(1, 2, 3), Zero, One) }, V(1, 2, 3), Zero, One },
        { "moved parent", new[] { P(V(10, 0, 0), Zero, One), P(V(1, 0, 0), Zero, One) }, V(11, 0, 0), Zero, One },
        { "parent turned about y", new[] { P(Zero, V(0, 90, 0), One), P(V(0, 0, 1), Zero, One) }, V(1, 0, 0), V(0, 90, 0), One },
        { "parent pitched about x", new[] { P(Zero, V(90, 0, 0), One), P(V(0, 0, 1), Zero, One) }, V(0, -1, 0), V(90, 0, 0), One },
        { "parent rolled about z", new[] { P(Zero, V(0, 0, 90), One), P(V(1, 0, 0), Zero, One) }, V(0, 1, 0), V(0, 0, 90), One },
        { "scaled parent", new[] { P(Zero, Zero, V(2, 2, 2)), P(V(1, 1, 1), Zero, One) }, V(2, 2, 2), Zero, V(2, 2, 2) },
        {
            "moved, turned and scaled parent with a turned child",
            new[] { P(V(0, 5, 0), V(0, 90, 0), V(2, 2, 2)), P(V(0, 0, 1), V(0, 90, 0), One) },
            V(2, 5, 0), V(0, 180, 0), V(2, 2, 2)
        },
        {
            "rolled grandparent with uneven scale",
            new[] { P(Zero, V(0, 0, 90), V(2, 1, 1)), P(V(1, 0, 0), Zero, One), P(V(1, 0, 0), V(0, 0, 30), V(1, 3, 1)) },
            V(0, 4, 0), V(0, 0, 120), V(2, 3, 1)
        },
        {
            "three levels each turned 30 about y",
            new[] { P(Zero, V(0, 30, 0), One), P(V(0, 0, 1), V(0, 30, 0), One), P(V(0, 0, 1), V(0, 30, 0), One) },
            V(0.5f + 0.8660254f, 0, 0.8660254f + 0.5f), V(0, 90, 0), One
        },
        { "yaw parent, pitched child", new[] { P(Zero, V(0, 90, 0), One), P(Zero, V(30, 0, 0), One) }, Zero, V(30, 90, 0), One },
        { "negative angles read back in [0, 360)", new[] { P(Zero, V(-30, -45, -10), One) }, Zero, V(330, 315, 350), One },
        { "pitch past 90 folds over", new[] { P(Zero, V(100, 0, 0), One) }, Zero, V(80, 180, 180), One },
        { "all three axes, z then x then y", new[] { P(Zero, V(20, 40, 60), One) }, Zero, V(20, 40, 60), One },
    };

    [Theory, MemberData(nameof(WorldCases))]
    public void World_terms_follow_the_parents(string name, Pose[] levels, Vector3 position, Vector3 euler, Vector3 lossyScale)
    {
        _ = name;
        var leaf = Chain(levels);
        Near(position, leaf.Position);
        SameAngles(euler, leaf.EulerAngles);
        Near(lossyScale, leaf.LossyScale);
        // Compares the quaternion too, so the rotation is checked without passing through the
        // conversion back to Euler angles.
        Assert.True(Rotations.Angle(Rotations.Euler(euler), leaf.Rotation) < 0.01f);

        // The leaf's own local terms must still be what Chain wrote, whatever its parents added.
        var last = levels[^1];
        Near(last.Position, leaf.LocalPosition);
        Near(last.Scale, leaf.LocalScale);
        // Compared as rotations, since a local pitch of 100 may read back as (80, 180, 180), which
        // is the same turn in other numbers.
        Assert.True(Rotations.Angle(Rotations.Euler(last.Euler), Rotations.Euler(leaf.LocalEulerAngles)) < 0.01f);
    }

    [Theory, MemberData(nameof(WorldCases))]
    public void Setting_world_terms_reads_back_the_same_under_any_parent(string name, Pose[] levels, Vector3 position, Vector3 euler, Vector3 lossyScale)
    {
        _ = name; _ = lossyScale;
        var leaf = Chain(levels);
        // Position is written before the angles and read after them, so the test also shows that
        // turning the leaf leaves its world position alone.
        leaf.Position = position + V(1, -2, 0.5f);
        leaf.EulerAngles = euler + V(0, 15, 0);
        Near(position + V(1, -2, 0.5f), leaf.Position);
        // At a pitch of 90, as in the pitched parent case, yaw and roll turn about the same line
        // and the triple is not unique, so only the rotation is compared.
        Assert.True(Rotations.Angle(Rotations.Euler(euler + V(0, 15, 0)), leaf.Rotation) < 0.01f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Rotations.Euler(30, 40, 50);
        // In a quaternion product the rightmost factor acts first, so this line reads from right
        // to left: 50 about z, 30 about x, then 40 about y.
        var stepwise = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotations.Angle(q, stepwise) < 0.01f);
    }

    /// <summary>
    /// Includes pitches at 90 and 270, where yaw and roll cannot be told apart, one just short of
    /// that at 89.9, and a yaw of 359.5 close to the wrap.
    /// </summary>
    public static TheoryData<Vector3> RoundTrips => new()
    {
        V(0, 0, 0), V(10, 20, 30), V(89.9f, 10, 10), V(90, 30, 0), V(270, 45, 0), V(300, 200, 100), V(45, 135, 225), V(0, 359.5f, 0),
    };

    [Theory, MemberData(nameof(RoundTrips))]
    public void Euler_read_back_gives_the_same_rotation(Vector3 euler)
    {
        var q = Rotations.Euler(euler);
        var back = Rotations.ToEuler(q);
        Assert.True(back.X is >= 0 and < 360 && back.Y is >= 0 and < 360 && back.Z is >= 0 and < 360, back.ToString());
        // The triple may differ from the input, but it must rebuild the same rotation.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{euler} read back as {back}");
    }

    [Fact]
    public void Points_and_directions_go_between_local_and_world_space()
    {
        // The leaf ends up at (2, 5, 0), turned 180 about y, with a scale of 2.
        var leaf = Chain(P(V(0, 5, 0), V(0, 90, 0), V(2, 2, 2)), P(V(0, 0, 1), V(0, 90, 0), One));
        // A point takes scale, turn and move: (0, 0, 1) becomes (0, 0, 2), then (0, 0, -2), then
        // (2, 5, -2).
        Near(V(2, 5, -2), leaf.TransformPoint(V(0, 0, 1)));
        Near(V(0, 0, 1), leaf.InverseTransformPoint(V(2, 5, -2)));
        // A direction takes only the turn, so its length stays 1.
        Near(V(0, 0, -1), leaf.TransformDirection(V(0, 0, 1)));
        Near(V(0, 0, 1), leaf.InverseTransformDirection(V(0, 0, -1)));
        // A vector takes turn and scale but not the move, so its length doubles.
        Near(V(0, 0, -2), leaf.TransformVector(V(0, 0, 1)));
        Near(V(0, 0, 1), leaf.InverseTransformVector(V(0, 0, -2)));

        // Uneven scales above turned children shear the space. The inverse must undo the whole
        // chain of levels, so it is checked by a round trip with a looser tolerance.
        var skewed = Chain(P(V(3, 0, 1), V(10, 0, 90), V(2, 1, 1)), P(V(1, 0, 0), V(0, 45, 0), V(1, 3, 1)), P(V(1, 2, 0), V(15, 25, 35), V(0.5f, 1, 2)));
        foreach (var p in new[] { V(1, 2, 3), V(-4, 0.5f, 2), Zero })
            Near(p, skewed.InverseTransformPoint(skewed.TransformPoint(p)), 1e-3f);
        Near(skewed.Position, skewed.TransformPoint(Zero));
    }

    [Fact]
    public void Forward_right_and_up_follow_the_rotation()
    {
        var t = Chain(P(Zero, V(0, 90, 0), One));
        Near(V(1, 0, 0), t.Forward);
        Near(V(0, 0, -1), t.Right);
        Near(V(0, 1, 0), t.Up);
        // The vector has length 3: only its direction counts, and -z is a yaw of 180.
        t.Forward = V(0, 0, -3);
        SameAngles(V(0, 180, 0), t.EulerAngles);
    }

    /// <summary>
    /// Positive pitch looks down, so a target 45 degrees up expects 315 and one 45 degrees down
    /// expects 45. Straight up and straight down run along the y axis, which leaves yaw open; these
    /// rows settle it at 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookAtCases => new()
    {
        { V(1, 0, 0), V(0, 90, 0) },
        { V(0, 0, -1), V(0, 180, 0) },
        { V(-1, 0, 0), V(0, 270, 0) },
        { V(0, 1, 1), V(315, 0, 0) },
        { V(0, -1, 1), V(45, 0, 0) },
        { V(0, 1, 0), V(270, 0, 0) },
        { V(0, -1, 0), V(90, 0, 0) },
    };

    [Theory, MemberData(nameof(LookAtCases))]
    public void LookAt_turns_forward_towards_the_point_with_y_up(Vector3 target, Vector3 euler)
    {
        var t = Chain(P(Zero, Zero, One));
        t.LookAt(target);
        SameAngles(euler, t.EulerAngles);
        Near(Vector3.Normalize(target), t.Forward);

        // the same in world terms from under a turned, scaled and moved parent
        var child = Chain(P(V(5, 0, 0), V(0, 0, 40), V(2, 2, 2)), P(V(1, 1, 0), V(10, 0, 0), One));
        // LookAt takes a world point, so the child's position is added to keep the direction the
        // same. The parent's roll of 40 must not show in the result.
        child.LookAt(child.Position + target);
        Near(Vector3.Normalize(target), child.Forward);
        SameAngles(euler, child.EulerAngles);
    }

    [Fact]
    public void LookAt_its_own_position_changes_nothing()
    {
        var t = Chain(P(V(1, 1, 1), V(0, 30, 0), One));
        // The direction to its own position has zero length and gives no angle, so the yaw of 30
        // has to stay.
        t.LookAt(V(1, 1, 1));
        SameAngles(V(0, 30, 0), t.EulerAngles);
    }

    /// <summary>
    /// The parent stands at (1, 0, 0) with yaw 90 and scale 2, the object at (5, 0, 0). Keeping the
    /// world pose, the offset (4, 0, 0) is turned back to (0, 0, 4) and halved to (0, 0, 2).
    /// Keeping local terms, (5, 0, 0) is doubled, turned to (0, 0, -10) and moved to (1, 0, -10).
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3, Vector3> ParentCases => new()
    {
        // keep world pose: local terms are worked out under the new parent
        { true, V(5, 0, 0), V(0, 0, 2), V(0, 270, 0), V(0.5f, 0.5f, 0.5f) },
        // keep local terms: the object moves with its new parent
        { false, V(1, 0, -10), V(5, 0, 0), Zero, One },
    };

    [Theory, MemberData(nameof(ParentCases))]
    public void SetParent_keeps_the_world_pose_or_the_local_terms(bool keepWorld, Vector3 position, Vector3 localPosition, Vector3 localEuler, Vector3 localScale)
    {
        var parent = Chain(P(V(1, 0, 0), V(0, 90, 0), V(2, 2, 2)));
        var t = Chain(P(V(5, 0, 0), Zero, One));
        t.SetParent(parent, keepWorld);
        Assert.Same(parent, t.Parent);
        Near(position, t.Position);
        Near(localPosition, t.LocalPosition);
        SameAngles(localEuler, t.LocalEulerAngles);
        Near(localScale, t.LocalScale);

        // Detaching with the world pose kept must leave the object in place in both cases and put
        // it among the roots of the world.
        t.SetParent(null, true);
        Assert.Null(t.Parent);
        Near(position, t.Position);
        Assert.Contains(t.SceneObject, host.World.Lifecycle.Roots);
    }

    public static TheoryData<Space, Vector3> TranslateCases => new()
    {
        { Space.Self, V(1, 0, 0) },
        { Space.World, V(0, 0, 1) },
    };

    [Theory, MemberData(nameof(TranslateCases))]
    public void Translate_moves_along_own_or_world_axes_by_world_distance(Space space, Vector3 moved)
    {
        // The parent's scale of 2 must not stretch the step: a move of 1 along the object's own z
        // ends at (1, 0, 0), not (2, 0, 0).
        var t = Chain(P(V(0, 0, 0), Zero, V(2, 2, 2)), P(Zero, V(0, 90, 0), One));
        t.Translate(V(0, 0, 1), space);
        Near(moved, t.Position);
    }

    [Fact]
    public void Rotate_in_own_and_world_axes()
    {
        var t = Chain(P(Zero, V(0, 0, 90), One));
        t.Rotate(V(0, 90, 0), Space.Self); // own y is world -x after the roll
        Near(V(0, 1, 0), t.Forward);
        var w = Chain(P(Zero, V(0, 0, 90), One));
        // About world y the roll stays underneath: up pointed to -x after the roll, and the yaw of
        // 90 carries it to +z.
        w.Rotate(V(0, 90, 0), Space.World);
        Near(V(1, 0, 0), w.Forward);
        Near(V(0, 0, 1), w.Up);
        var a = Chain(P(Zero, V(0, 0, 90), One));
        // The axis and angle overload must agree with the Euler one for the same turn.
        a.Rotate(Vector3.UnitY, 90, Space.World);
        Assert.True(Rotations.Angle(w.Rotation, a.Rotation) < 0.01f);
    }

    [Fact]
    public void Children_keep_their_order_and_a_descendant_cannot_become_the_parent()
    {
        var p = new SceneObject("p").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(p, false);
        b.SetParent(p, false);
        Assert.Equal(new[] { a, b }, p.Children);
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, a }, p.Children);
        Assert.Same(a, p.Find("a"));
        Assert.Equal("p/a", a.SceneObject.Path);
        // Here a is already a child of p, so making it the parent of p would close a loop.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a, true));
    }

    [Fact]
    public void A_path_follows_renames_and_moves_of_its_object_and_of_every_ancestor()
    {
        var root = new SceneObject("Level").Transform;
        var mid = new SceneObject("Chasers").Transform;
        var leaf = new SceneObject("C01").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        var path = leaf.SceneObject.Path;
        Assert.Equal("Level/Chasers/C01", path);
        // read again unchanged: the same string, not a new one
        Assert.Same(path, leaf.SceneObject.Path);
        // The leaf's path has been read and is reused while nothing changes, so a rename at the
        // top must reach it two levels down.
        root.SceneObject.Name = "LEVEL_16";
        Assert.Equal("LEVEL_16/Chasers/C01", leaf.SceneObject.Path);
        mid.SceneObject.Name = "Horde";
        Assert.Equal("LEVEL_16/Horde/C01", leaf.SceneObject.Path);
        // Moving the leaf past its old parent must drop that parent's name from the path.
        leaf.SetParent(root, true);
        Assert.Equal("LEVEL_16/C01", leaf.SceneObject.Path);
        leaf.SetParent(null, true);
        Assert.Equal("C01", leaf.SceneObject.Path);
        leaf.SceneObject.Name = "Zapped";
        Assert.Equal("Zapped", leaf.SceneObject.Path);
    }

    [Fact]
    public void A_parent_change_bumps_the_version_of_its_children()
    {
        var p = new SceneObject("p").Transform;
        var c = new SceneObject("c").Transform;
        c.SetParent(p, false);
        // Reads the matrix before taking the version, so the change seen below comes from moving
        // the parent and not from this first read.
        _ = c.LocalToWorld;
        int v = c.Version;
        p.Position = V(1, 0, 0);
        Assert.NotEqual(v, c.Version);
        Near(V(1, 0, 0), c.Position);
    }
}
