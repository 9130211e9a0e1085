using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The pointer that scripted or recorded events describe, written into the input state each
/// frame: finger 0 is the mouse (left button), fingers 1 and up are touches.
/// </summary>
public sealed class PointerFeed
{
    readonly bool[] held = new bool[ScriptedInput.MaxFingers];
    readonly Vector2[] at = new Vector2[ScriptedInput.MaxFingers];
    readonly TouchContact[] contacts = new TouchContact[ScriptedInput.MaxFingers];
    TouchTracker? tracker;
    int edges;

    /// <summary>
    /// One press or release per finger and frame, so a down and an up in one frame still read
    /// as a click; a second edge waits for the next frame.
    /// </summary>
    public bool CanApply(in PointerEvent e) => e.Type == PointerAction.Move || (edges & (1 << e.Finger)) == 0;

    public void Apply(in PointerEvent e, int width, int height)
    {
        int f = e.Finger;
        at[f] = new Vector2(e.X * width, e.Y * height);
        if (e.Type != PointerAction.Move)
        {
            held[f] = e.Type == PointerAction.Down;
            edges |= 1 << f;
        }
        if (f > 0) tracker ??= new TouchTracker();
    }

    /// <summary>This frame's pointer into <paramref name="input"/>; <paramref name="now"/> is the fixed clock's seconds.</summary>
    public void Write(InputState input, double now)
    {
        edges = 0;
        input.MousePosition = at[0];
        input.SetMouseButton(0, held[0]);
        if (tracker is null) return;
        int n = 0;
        for (int f = 1; f < held.Length; f++)
            if (held[f]) contacts[n++] = new TouchContact(f, at[f]);
        input.TouchSupported = true;
        tracker.Update(input, contacts.AsSpan(0, n), now);
    }
}
