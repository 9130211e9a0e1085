using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop.Input;

/// <summary>Writes the window's mouse, keys, wheel and (where reported) touches into the engine's input state.</summary>
internal sealed class DesktopInput
{
    readonly bool touch;
    readonly TouchTracker tracker = new();
    TouchContact[] contacts = new TouchContact[10];

    public DesktopInput(bool touch) => this.touch = touch;

    static bool Held(MouseButton b) => Raylib.IsMouseButtonDown(b) || Raylib.IsMouseButtonPressed(b);

    /// <summary>
    /// Recording: the mouse (finger 0) and touches (fingers 1 and up) go to the recorder, and the
    /// game gets what was recorded, as a replay will; keys are not recorded and so not passed on.
    /// </summary>
    public void Record(PointerRecorder recorder, PointerFeed feed, InputState input, int width, int height, double now)
    {
        var m = Raylib.GetMousePosition();
        recorder.Observe(now, 0, Held(MouseButton.Left), new Vector2(m.X, height - m.Y), width, height, feed);
        int n = touch ? System.Math.Min(Raylib.GetTouchPointCount(), ScriptedInput.MaxFingers - 1) : 0;
        for (int f = 1; f < ScriptedInput.MaxFingers; f++)
        {
            Vector2? at = null;
            if (f <= n)
            {
                var p = Raylib.GetTouchPosition(f - 1);
                at = new Vector2(p.X, height - p.Y);
            }
            recorder.Observe(now, f, f <= n, at, width, height, feed);
        }
        feed.Write(input, now);
    }

    public void Poll(InputState input, int screenHeight, double now)
    {
        // the engine's screen has its origin at the bottom left
        var m = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(m.X, screenHeight - m.Y);
        // a click shorter than a frame still reads as held for one frame
        input.SetMouseButton(0, Held(MouseButton.Left));
        input.SetMouseButton(1, Held(MouseButton.Right));
        input.SetMouseButton(2, Held(MouseButton.Middle));
        input.MouseScroll = Raylib.GetMouseWheelMoveV();
        input.MousePresent = true;

        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].key, Raylib.IsKeyDown(keys[i].native));

        // the desktop window library reports the mouse as touch point 0 too: only devices
        // with real touch screens are read as fingers, or every click would count twice
        input.TouchSupported = touch;
        if (!touch) return;
        int n = Raylib.GetTouchPointCount();
        if (contacts.Length < n) contacts = new TouchContact[n];
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            contacts[i] = new TouchContact(Raylib.GetTouchPointId(i), new Vector2(p.X, screenHeight - p.Y));
        }
        tracker.Update(input, contacts.AsSpan(0, n), now);
    }
}
