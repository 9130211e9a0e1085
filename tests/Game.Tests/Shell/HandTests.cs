/*
 * Runs the finger image and the hand pointer on a headless platform, with pointer events queued at
 * fixed times and the clock moved on by running frames. Each test makes its platform first, then
 * the host, then the scene objects, and only afterwards advances time. The events go into the
 * platform and reach the components through the host's input polling. The phone variant wraps the
 * same headless platform, so events queued on the inner one still arrive.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.player;
using Game.shell;

namespace Game.Tests.Shell;

/// <summary>The visible finger (HandTut) and the hand pointer (handManager).</summary>
public class HandTests
{
    /// <summary>The headless platform reporting itself as a phone.</summary>
    sealed class PhonePlatform(HeadlessPlatform inner) : IPlatform
    {
        /// <summary>
        /// The name is what makes this a phone to the code under test. Screen size, frame time and
        /// input are passed on to the inner platform, while drawing and frame pacing do nothing.
        /// </summary>
        public string Name => HandTut.AndroidPlatform;
        public int ScreenWidth => inner.ScreenWidth;
        public int ScreenHeight => inner.ScreenHeight;
        public bool ShouldClose => false;
        public void Attach(GameHost host) { }
        public float BeginFrame() => inner.BeginFrame();
        public void PollInput(InputState input) => inner.PollInput(input);
        public void Render(GameHost host) { }
        public void EndFrame(int targetFrameRate) { }
        public void Dispose() { }
    }

    /// <summary>
    /// The component sits on the overlay and not on the hand it switches, so hiding the hand leaves
    /// the component's own object active. The hand is assigned before any frame runs.
    /// </summary>
    static SceneObject Hand(out HandTut tut)
    {
        var overlay = new SceneObject("Overlay");
        overlay.AddComponent<Canvas>();
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(overlay.Transform);
        hand.AddComponent<Image>();
        tut = overlay.AddComponent<HandTut>();
        tut.hand = hand;
        return hand;
    }

    /// <summary>
    /// Each event has the same place, a quarter across and half way up, which the tests expect at
    /// pixel (135, 480).
    /// </summary>
    static void Schedule(HeadlessPlatform p, double t, PointerAction a) => p.Schedule(new PointerEvent(t, a, 0.25f, 0.5f));

    [Fact]
    public void The_hand_follows_a_held_button_and_hides_shortly_after_the_release()
    {
        var platform = new HeadlessPlatform();
        using var host = new GameHost(platform);
        var hand = Hand(out var tut);
        Schedule(platform, 0.1, PointerAction.Down);
        Schedule(platform, 0.5, PointerAction.Up);
        Schedule(platform, 0.7, PointerAction.Down);   // a new press before the pending hide
        Schedule(platform, 1.5, PointerAction.Up);
        host.RunFrames(1);
        Assert.False(hand.ActiveSelf);
        Assert.NotNull(tut.handImage);

        // With the first frame the clock is now a little past 0.2 s, so the press from 0.1 s is
        // still held.
        host.RunSeconds(0.2f);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(new Vector2(135, 480), new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y));
        host.RunSeconds(0.35f);
        Assert.True(hand.ActiveSelf);           // released, the hide is pending
        host.RunSeconds(0.27f);                 // the hide lands while the new press holds...
        host.RunSeconds(0.1f);
        Assert.True(hand.ActiveSelf);           // ...and the next frame shows it again
        host.RunSeconds(1.2f);
        Assert.False(hand.ActiveSelf);
    }

    // every tap of every level goes by this hand
    [Fact]
    public void A_tap_after_the_first_makes_no_garbage()
    {
        var platform = new HeadlessPlatform();
        using var host = new GameHost(platform);
        var hand = Hand(out _);
        Schedule(platform, 0.1, PointerAction.Down);
        Schedule(platform, 0.2, PointerAction.Up);
        // The first tap runs through to its hide here, outside the measurement, so one-time setup
        // costs are not counted.
        host.RunSeconds(0.7f);
        Schedule(platform, 0.8, PointerAction.Down);
        Schedule(platform, 0.9, PointerAction.Up);
        // The measured span runs from about 0.7 s to 1.4 s and takes in the press, the release and
        // the hide. The events were queued beforehand to keep their own allocations out of it.
        Assert.Equal(0, Allocations.OnThisThread(() => host.RunSeconds(0.7f)));
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void On_an_android_phone_the_hand_never_shows()
    {
        var platform = new HeadlessPlatform();
        using var host = new GameHost(new PhonePlatform(platform));
        var hand = Hand(out _);
        // This press is never released, so a hand that could show would still be showing at 0.5 s.
        Schedule(platform, 0.1, PointerAction.Down);
        host.RunSeconds(0.5f);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void The_hand_pointer_is_hidden_without_a_press_and_shown_where_it_is_moved()
    {
        var platform = new HeadlessPlatform();
        using var host = new GameHost(platform);
        var obj = new SceneObject("Pointer");
        var manager = new SceneObject("Hands").AddComponent<handManager>();
        manager.handObj = obj;
        host.RunFrames(1);
        Assert.False(obj.ActiveSelf);

        Schedule(platform, 0.1, PointerAction.Down);
        host.RunSeconds(0.15f);
        // Called by the test itself while the finger is down. The frame run afterwards shows that
        // the manager's own update leaves the pointer visible during a press.
        manager.moveHand();
        Assert.True(obj.ActiveSelf);
        Assert.Equal(new Vector3(135, 480, 0), obj.Transform.Position);
        host.RunFrames(1);
        Assert.True(obj.ActiveSelf);
    }
}
