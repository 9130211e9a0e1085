using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The platform's input of one frame: it writes the raw state, the frame loop derives
/// pressed and released edges. Pixels, origin bottom left.
/// </summary>
public sealed class InputState
{
    const int MouseButtons = 3;
    readonly bool[] mouseHeld = new bool[MouseButtons];
    readonly bool[] mousePrev = new bool[MouseButtons];
    readonly HashSet<Key> keysHeld = new();
    readonly HashSet<Key> keysPrev = new();
    readonly List<Touch> touches = new(4);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseScroll { get; set; }
    public bool TouchSupported { get; set; }
    public IReadOnlyList<Touch> Touches => touches;

    public void SetMouseButton(int button, bool held) => mouseHeld[button] = held;
    public void SetKey(Key key, bool held)
    {
        if (held) keysHeld.Add(key); else keysHeld.Remove(key);
    }

    public void SetTouches(IEnumerable<Touch> current)
    {
        touches.Clear();
        touches.AddRange(current);
    }

    public void ClearTouches() => touches.Clear();
    public void AddTouch(Touch t) => touches.Add(t);

    public bool MouseHeld(int b) => b is >= 0 and < MouseButtons && mouseHeld[b];
    public bool MousePressed(int b) => b is >= 0 and < MouseButtons && mouseHeld[b] && !mousePrev[b];
    public bool MouseReleased(int b) => b is >= 0 and < MouseButtons && !mouseHeld[b] && mousePrev[b];
    public bool KeyHeld(Key k) => keysHeld.Contains(k);
    public bool KeyPressed(Key k) => keysHeld.Contains(k) && !keysPrev.Contains(k);
    public bool KeyReleased(Key k) => !keysHeld.Contains(k) && keysPrev.Contains(k);
    public bool AnyHeld => keysHeld.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2] || touches.Count > 0;

    /// <summary>Called by the frame loop after the frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(mouseHeld, mousePrev, MouseButtons);
        keysPrev.Clear();
        foreach (var k in keysHeld) keysPrev.Add(k);
        MouseScroll = Vector2.Zero;
    }
}
