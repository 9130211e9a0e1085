/*
 * Tests continuousColliding, which reacts for as long as a body stays in contact and fires its
 * exit list on frames when it holds nothing. Machine builds a component whose event lists write
 * short labels into a log, so a test can compare both which lists fired and in what order. One
 * test uses real physics contacts; the others send contacts by hand through Stay and Leave. Many
 * clear the log first, to drop entries made while setting up.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.components.mechanisms;
using Game.Tests.Components.Events;
using static Game.Tests.Components.Mechanisms.MechanismsKit;

namespace Game.Tests.Components.Mechanisms;

public class ContinuousCollidingTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Entry i writes "i:hit" or "i:not", so with tags A and B the text "0:hit 1:not" means that
    /// the first entry matched and the second did not.
    /// </summary>
    static (continuousColliding c, List<string> log) Machine(params string[] tags)
    {
        var c = new SceneObject("touching").AddComponent<continuousColliding>();
        var log = new List<string>();
        for (int i = 0; i < tags.Length; i++)
        {
            var e = new continuousColliding.TagHitClass { tagName = tags[i] };
            e.FuntionOnHit.Record(log, i + ":hit");
            e.ifNotEvent.Record(log, i + ":not");
            c.TagHitClassList.Add(e);
        }
        c.ExitEvent.Record(log, "exit");
        return (c, log);
    }

    [Fact]
    public void With_nothing_held_the_exit_list_fires_once_every_frame()
    {
        var (_, log) = Machine("A");
        host.RunFrames(4);
        Assert.Equal(4, log.Count(l => l == "exit"));
    }

    [Fact]
    public void A_matching_body_staying_fires_the_first_hit_list_every_physics_step_and_no_exit()
    {
        using var logs = new LogCapture();
        var c = TriggerWith<continuousColliding>("pad", Vector3.Zero, new Vector3(2f, 2f, 2f));
        var log = new List<string>();
        var first = new continuousColliding.TagHitClass { tagName = "Player" };
        first.FuntionOnHit.Record(log, "hit");
        c.TagHitClassList.Add(first);
        c.ExitEvent.Record(log, "exit");
        var runner = Mover("runner", "Player", Vector3.Zero);

        host.RunFrames(2);                 // the contact begins in the first step
        // Drops the exits logged before the first contact, which would break the check that none
        // occur while touching.
        log.Clear();
        host.RunSeconds(0.2f);

        // 0.2 s holds 10 steps of 0.02 s; one either way allows for how frames and steps line up.
        Assert.InRange(log.Count(l => l == "hit"), 9, 11);   // one per 0.02 s step
        Assert.DoesNotContain("exit", log);
        Assert.Same(runner, c.theObjectHit);
        Assert.Contains("runner", logs.Infos);
    }

    /// <summary>
    /// A body that does not match the first entry fires nothing, not even that entry's ifNotEvent,
    /// and is not held.
    /// </summary>
    [Theory]
    [InlineData("A", "0:hit")]
    [InlineData("B", "")]           // only the first entry is consulted while touching
    [InlineData("Untagged", "")]
    public void Staying_consults_only_the_first_entry(string tag, string expected)
    {
        var (c, log) = Machine("A", "B");
        var other = Other(tag);
        Stay(c, other);
        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(expected != "", c.theObjectHit == other.SceneObject);
    }

    [Fact]
    public void A_held_object_that_is_switched_off_is_let_go_after_the_frame()
    {
        var (c, log) = Machine("A");
        var other = Other("A");
        host.Frame();
        Stay(c, other);
        log.Clear();
        host.Frame();
        Assert.Empty(log);

        other.SceneObject.SetActive(false);
        host.Frame();
        Assert.Equal(new[] { "exit" }, log);
        Assert.Null(c.theObjectHit);
        Assert.Null(c.Colliders);
    }

    [Fact]
    public void Leaving_fires_exit_only_for_the_held_object_but_always_lets_go()
    {
        var (c, log) = Machine("A");
        var held = Other("A", "held");
        var stranger = Other("A", "stranger");
        Stay(c, held);
        log.Clear();

        // The stranger has the same tag, so the exit depends on the object and not the tag. The
        // hold is dropped all the same, which is why held must touch again below.
        Leave(c, stranger);
        Assert.Empty(log);
        Assert.Null(c.theObjectHit);

        Stay(c, held);
        log.Clear();
        Leave(c, held);
        Assert.Equal(new[] { "exit" }, log);
    }

    [Theory]
    [InlineData("A", "0:hit 1:not")]
    [InlineData("B", "0:not 1:hit")]
    [InlineData("Untagged", "")]
    public void TagHitFunction_walks_every_entry(string tag, string expected)
    {
        var (c, log) = Machine("A", "B");
        Stay(c, Other("A"));
        // Swaps the collider only, because TagHitFunction tests Colliders against each entry. An
        // untagged one fires neither list.
        c.Colliders = Other(tag);
        log.Clear();
        c.TagHitFunction();
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void An_empty_entry_list_ignores_contacts()
    {
        var (c, log) = Machine();
        Stay(c, Other("A"));
        c.TagHitFunction();
        Assert.Empty(log);
    }
}
