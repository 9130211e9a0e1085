/*
 * Checks how customEvent fires its list through the no-argument, float and int forms of DoEvent,
 * and what each form writes to the log. Each test puts components on a new scene object, counts
 * firings through Fired and reads messages from LogCapture. xUnit builds a new instance of the
 * class per test, so the host and the log start empty each time and Dispose closes them
 * afterwards.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.components.events;

namespace Game.Tests.Components.Events;

public class CustomEventTests : IDisposable
{
    readonly GameHost host = new(new HeadlessPlatform());
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void DoEvent_without_argument_fires_only_while_enabled()
    {
        var ev = new SceneObject("e").AddComponent<customEvent>();
        var fired = Fired.On(ev.Event);
        ev.DoEvent();
        ev.Enabled = false;
        ev.DoEvent();
        Assert.Equal(1, fired.Count);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void DoEvent_float_fires_even_when_disabled_and_logs_the_label()
    {
        var ev = new SceneObject("e").AddComponent<customEvent>();
        ev.usedFor = "door";
        ev.Enabled = false;
        var fired = Fired.On(ev.Event);
        // The f suffix matters: a plain 0 would pick the int form, which treats its argument as a
        // sibling index.
        ev.DoEvent(0f);
        Assert.Equal(1, fired.Count);
        Assert.Equal(new[] { "door" }, log.Infos);
        Assert.Equal("e", log.Entries.Single().ObjectPath);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_label_is_not_logged(string? label)
    {
        var ev = new SceneObject("e").AddComponent<customEvent>();
        ev.usedFor = label;
        ev.DoEvent(1f);
        // This int literal selects sibling 0, the component itself, so both argument forms are
        // tried with a missing label.
        ev.DoEvent(0);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void DoEvent_int_fires_the_sibling_at_that_index_and_logs_the_callers_label()
    {
        var o = new SceneObject("e");
        var first = o.AddComponent<customEvent>();
        var second = o.AddComponent<timedEvent>();
        var third = o.AddComponent<customRepeatEvent>();
        first.usedFor = "caller";
        third.usedFor = "third";
        third.Enabled = false;
        var firedThird = Fired.On(third.Event);
        var firedFirst = Fired.On(first.Event);

        // Index 2 counts the derived timedEvent as well: first is 0, second is 1 and third is 2.
        first.DoEvent(2);

        // the sibling's list fires directly: its override (a repeat run) is not involved
        Assert.Equal(1, firedThird.Count);
        Assert.Equal(0, firedFirst.Count);
        Assert.Equal(new[] { "caller" }, log.Infos);
        host.RunSeconds(1f);
        Assert.Equal(1, firedThird.Count);
        Assert.NotNull(second);
    }

    /// <summary>
    /// Two components make 0 and 1 valid, so 2 is just past the end and -1 just before the start.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void DoEvent_int_out_of_range_fires_nothing_and_logs_an_error(int index)
    {
        var o = new SceneObject("e");
        var a = o.AddComponent<customEvent>();
        var b = o.AddComponent<customEvent>();
        var fa = Fired.On(a.Event);
        var fb = Fired.On(b.Event);
        a.DoEvent(index);
        Assert.Equal(0, fa.Count + fb.Count);
        Assert.Contains("out of range", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void Test_writes_its_text_to_the_log()
    {
        new SceneObject("e").AddComponent<customEvent>().Test("hello");
        Assert.Equal(new[] { "hello" }, log.Infos);
    }
}
