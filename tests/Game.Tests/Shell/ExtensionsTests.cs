/*
 * Exercises the static helpers in Extensions, from delayed calls and random picks to scores,
 * pools, lists and screen geometry. Each test gets its own ShellGame fixture, advanced by one
 * frame, because many helpers act on state outside their arguments: the coin total, stored
 * settings or the scene clock. Random helpers are checked over many seeds or draws by range, the
 * others by exact results. Tests of Wait step game time and look at whether the action has run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Game.shell;

namespace Game.Tests.Shell;

public class ExtensionsTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    public ExtensionsTests() => game.Frames(1);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An empty component, there just to give Wait an owner whose object can be deactivated or
    /// which can itself be disabled.
    /// </summary>
    sealed class Owner : Component { }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // the object is deactivated: the call is dropped
    [InlineData(false, true, true)]    // only the component is disabled: the call still comes
    public void Wait_calls_after_a_physics_step_and_the_delay_unless_the_object_went_inactive(bool deactivate, bool disable, bool called)
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        bool done = false;
        Extensions.Wait(owner, 0.5f, () => done = true);
        // The owner is changed at 0.2 s, the action must still be waiting at 0.4 s, and at 0.7 s
        // the 0.5 s delay is over.
        game.Seconds(0.2f);
        if (deactivate) owner.SceneObject.SetActive(false);
        if (disable) owner.Enabled = false;
        game.Seconds(0.2f);
        Assert.False(done);
        game.Seconds(0.3f);
        // Switched on again after the delay has run out, to show that a dropped call does not come
        // late.
        if (deactivate) owner.SceneObject.SetActive(true);
        game.Seconds(0.2f);
        Assert.Equal(called, done);
    }

    [Fact]
    public void Wait_with_no_delay_still_waits_a_physics_step()
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        long steps = game.Host.World.Clock.PhysicsStepCount;
        long calledAt = -1;
        Extensions.Wait(owner, 0f, () => calledAt = game.Host.World.Clock.PhysicsStepCount);
        // Even with a zero delay the action must not run inside the call to Wait itself.
        Assert.Equal(-1, calledAt);
        game.Frames(3);
        Assert.True(calledAt > steps);
    }

    [Fact]
    public void Wait_needs_an_action()
    {
        var owner = new SceneObject("Owner").AddComponent<Owner>();
        Assert.Throws<ArgumentNullException>(() => Extensions.Wait(owner, 1f, null!));
    }

    [Fact]
    public void ExtensionCall_calls_at_once_and_takes_a_missing_action()
    {
        int calls = 0;
        // A null owner is accepted, and the count is read without running a frame, so the action
        // must run within the call.
        Extensions.ExtensionCall(null, () => calls++);
        Extensions.ExtensionCall(null, null);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RandomNum_never_returns_the_stored_level()
    {
        SettingsStore.SetInt(UiManager.LvlName, 2);
        var seen = new HashSet<int>();
        // The upper bound is exclusive, so 0..4 can be drawn and the stored 2 is left out. With
        // 400 draws over four values, missing one is practically impossible.
        for (int i = 0; i < 400; i++) seen.Add(Extensions.RandomNum(0, 5));
        Assert.Equal(new[] { 0, 1, 3, 4 }, seen.Order());
    }

    /// <summary>
    /// The upper bound is exclusive, so (3, 4) holds just 3 and (0, 1) just 0, while (3, 3) is
    /// empty and gives its lower bound.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3)]   // the range holds only the stored level: it is all there is
    [InlineData(3, 3, 3)]
    [InlineData(0, 1, 0)]
    public void RandomNum_on_a_range_without_another_value_returns_instead_of_drawing_forever(int min, int max, int expected)
    {
        SettingsStore.SetInt(UiManager.LvlName, 3);
        Assert.Equal(expected, Extensions.RandomNum(min, max));
    }

    [Fact]
    public void ScoreAdd_without_a_multiplier_adds_130_to_198_and_returns_what_it_added()
    {
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            int before = UiManager.TotalCoins;
            // The return value must be the very amount added, since the total is compared with it
            // and not just with the range.
            int added = Extensions.ScoreAdd(0f);
            Assert.InRange(added, 130, 198);
            Assert.Equal(before + added, UiManager.TotalCoins);
        }
    }

    [Fact]
    public void ScoreAdder_has_no_bounds()
    {
        // From 100000 this leaves 0, and the next call goes on to -5: the total is not held at
        // zero, and the log reports the negative value as well.
        Extensions.ScoreAdder(-100000);
        Extensions.ScoreAdder(-5);
        Assert.Equal(-5, UiManager.TotalCoins);
        Assert.Equal(-5.0, game.Lines("coins").Last().Num("total"));
    }

    [Theory]
    [InlineData(100000, 200000, false, false, 200000)]   // below the best: hidden, best kept
    [InlineData(100000, 100000, false, true, 100000)]    // equal: a new best, shown
    [InlineData(100000, 100000, true, false, 100000)]    // equal on the game-over screen: not shown
    [InlineData(150000, 100000, false, true, 150000)]
    public void GetHighScore_keeps_the_best_total(int total, int high, bool gameOver, bool shown, int storedHigh)
    {
        UiManager.TotalCoins = total;
        SettingsStore.SetInt(Extensions.HighCoinsKey, high);
        var marker = new SceneObject("Best");
        // Starts in the opposite state to the expected one, so each row proves that GetHighScore
        // sets the marker and does not merely leave it.
        marker.SetActive(!shown);
        Extensions.GetHighScore(marker, gameOver);
        Assert.Equal(shown, marker.ActiveSelf);
        Assert.Equal(storedHigh, SettingsStore.GetInt(Extensions.HighCoinsKey));
    }

    /// <summary>
    /// Builds n idle animations. Automatic play is off, so an entry counts as free until a test
    /// plays it, and the looping clip keeps a played entry busy.
    /// </summary>
    static List<Animation> Pool(int n)
    {
        var clip = new AnimationClip("spin", WrapMode.Loop) { length = 1f };
        clip.SetCurve("", "rotation.z", AnimationCurve.Keys((0f, 0f), (1f, 90f)));
        var list = new List<Animation>();
        for (int i = 0; i < n; i++)
        {
            var a = new SceneObject("Anim " + i).AddComponent<Animation>();
            a.Clip = clip;
            a.playAutomatically = false;
            list.Add(a);
        }
        return list;
    }

    [Fact]
    public void GetAnimFromList_takes_the_last_free_entry_or_the_first_when_all_play()
    {
        var pool = Pool(3);
        pool[1].Play();
        // Entries 0 and 2 are free, so the later one wins. Once 2 plays as well, 0 is the last
        // free entry; once all play, the first is handed out although it is busy.
        Assert.Same(pool[2], Extensions.GetAnimFromList(pool));
        pool[2].Play();
        Assert.Same(pool[0], Extensions.GetAnimFromList(pool));
        pool[0].Play();
        Assert.Same(pool[0], Extensions.GetAnimFromList(pool));
        // Assert.Throws wants this exact exception type, so a derived one such as
        // ArgumentOutOfRangeException would fail.
        Assert.Throws<ArgumentException>(() => Extensions.GetAnimFromList(new List<Animation>()));
    }

    [Fact]
    public void The_head_hit_reward_is_always_15_coins_with_its_text()
    {
        var pool = Pool(1);
        var text = new SceneObject("Text").AddComponent<UiText>();
        // The label hangs under the pool entry, and PlayRealAnim is given just the pool, so it has
        // to reach the text from there.
        text.Transform.SetParent(pool[0].Transform);
        // The 500 does not affect the reward: the total rises by 15 and the text names 15.
        Extensions.PlayRealAnim(pool, 500);
        Assert.Equal(100015, UiManager.TotalCoins);
        Assert.Equal("Head Hit!\n +15 Coins", text.Text);
        Assert.True(pool[0].IsPlaying);

        Extensions.PlayRealAnim(new List<Animation>(), 500);   // an empty pool: no reward at all
        Assert.Equal(100015, UiManager.TotalCoins);
    }

    [Fact]
    public void PlayRealAnim_at_a_point_moves_the_free_entry_there_first()
    {
        var pool = Pool(2);
        Extensions.PlayRealAnim(pool, new Vector3(1, 2, 3));
        // Both entries are free, so the last one is taken, by the same rule as in GetAnimFromList.
        Assert.Equal(new Vector3(1, 2, 3), pool[1].Transform.Position);
        Assert.True(pool[1].IsPlaying);
        Assert.False(pool[0].IsPlaying);
    }

    [Fact]
    public void ReturnInActiveParticle_takes_the_first_system_not_playing()
    {
        var systems = Enumerable.Range(0, 3).Select(i => new SceneObject("P" + i).AddComponent<ParticleSystem>()).ToArray();
        // Stopped explicitly, so that the test knows which systems are idle whatever state they
        // begin in.
        foreach (var p in systems) p.Stop();
        systems[0].Play();
        // The search runs from the front, unlike GetAnimFromList, which prefers the last free
        // entry. Both fall back to the first when all are playing.
        Assert.Same(systems[1], Extensions.ReturnInActiveParticle(systems));
        foreach (var p in systems) p.Play();
        Assert.Same(systems[0], Extensions.ReturnInActiveParticle(systems));
    }

    [Fact]
    public void ListAdds_never_duplicates_and_ListRemoves_also_drops_missing_entries()
    {
        var list = new List<Vector3> { new(1, 0, 0) };
        // An equal vector counts as present, so this call changes nothing, while (2, 0, 0) is
        // appended.
        Extensions.ListAdds(list, new Vector3(1, 0, 0));
        Extensions.ListAdds(list, new Vector3(2, 0, 0));
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, list);

        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var gone = new SceneObject("Gone");
        var objects = new List<SceneObject?> { a, null, gone, b, null };
        // The list still holds a reference to the destroyed object, so ListRemoves has to
        // recognise it as gone besides the plain nulls.
        SceneObject.DestroyImmediate(gone);
        // The object to remove is not in the list, so what disappears does so through the clean-up
        // alone.
        Extensions.ListRemoves(objects, new SceneObject("Absent"));
        Assert.Equal(new[] { a, b }, objects);
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_leaves_an_empty_list_alone()
    {
        var empty = new List<int>();
        Assert.Same(empty, Extensions.Shuffle(empty));
        Assert.Empty(empty);
        var list = Enumerable.Range(0, 20).ToList();
        var same = Extensions.Shuffle(list);
        // The list is shuffled in place and returned, so callers holding the old reference see the
        // new order.
        Assert.Same(list, same);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        // A shuffle may in principle give back the sorted order, but with 20 elements the chance
        // is 1 in 20!.
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }

    [Fact]
    public void GetClosestActiveDoll_skips_inactive_entries_and_prefers_the_earlier_on_a_tie()
    {
        Transform At(string name, float x, bool active = true)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0, 0);
            o.SetActive(active);
            return o.Transform;
        }
        var nearest = At("Nearest", 1, active: false);
        var left = At("Left", -2);
        var right = At("Right", 2);
        var far = At("Far", 9);
        // Nearest is at distance 1 but inactive, so Left and Right tie at 2 and list order
        // decides. The next call swaps them and gets Right. With no active entry the result is
        // null.
        Assert.Same(left, Extensions.GetClosestActiveDoll(new List<Transform> { far, nearest, left, right }, Vector3.Zero));
        Assert.Same(right, Extensions.GetClosestActiveDoll(new List<Transform> { far, right, left }, Vector3.Zero));
        Assert.Null(Extensions.GetClosestActiveDoll(new List<Transform> { nearest }, Vector3.Zero));
    }

    [Fact]
    public void SpawnAtFixedDistances_remembers_only_held_positions()
    {
        Extensions.SpawnAtFixedDistances(new Vector3(4, 5, 6), true);
        // With false the stored location is left alone, so it still holds the position from the
        // first call.
        Extensions.SpawnAtFixedDistances(new Vector3(7, 8, 9), false);
        Assert.Equal(new Vector3(4, 5, 6), Extensions._lastPlacedObjectLocation);
    }

    [Fact]
    public void A_point_under_a_camera_space_element_projects_back_onto_it()
    {
        var canvas = game.Get<Canvas>("Success");
        game.Object("Success").SetActive(true);
        game.Frames(1);
        var element = game.Get<UiRect>("Success/Next");
        var camera = canvas.WorldCamera!;
        var p = Extensions.SetHandlePositionScreenSpace(element, 5f, camera);
        var onScreen = camera.WorldToScreenPoint(p);
        var expected = camera.WorldToScreenPoint(element.Transform.Position);
        // Compared in screen coordinates to two decimals, as the point and the element may lie at
        // different depths on the same line of sight.
        Assert.Equal(expected.X, onScreen.X, 2);
        Assert.Equal(expected.Y, onScreen.Y, 2);
        // The 5 is a depth along the camera's forward axis, not the straight distance from the
        // camera, which would be greater off centre.
        Assert.Equal(5f, Vector3.Dot(p - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void RectTransformToScreenSpace_scales_the_size_and_offsets_by_the_pivot()
    {
        var o = new SceneObject("Rect");
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100, 50);
        rect.Pivot = new Vector2(0, 1);
        o.Transform.Position = new Vector3(200, 300, 0);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = Extensions.RectTransformToScreenSpace(rect);
        // The size is 100 x 50 times the scale of 2, so 200 x 100. The corner is the position less
        // pivot times size: x = 200 - 0 * 200 = 200 and y = 300 - 1 * 100 = 200.
        Assert.Equal(new Rect(200, 200, 200, 100), r);
    }
}
