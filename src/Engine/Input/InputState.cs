using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The platform's input of one frame: it writes the raw state, the frame loop derives
/// pressed and released edges. Pixels, origin bottom left.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;
    readonly bool[] mouseHeld = new bool[MouseButtonCount];
    readonly bool[] mousePrev = new bool[MouseButtonCount];
    readonly HashSet<Key> keysHeld = new();
    readonly HashSet<Key> keysPrev = new();
    readonly List<Touch> touches = new(4);

    public Vector2 MousePosition { get; set; }
    public Vector2 MouseScroll { get; set; }
    public bool TouchSupported { get; set; }
    /// <summary>False on a device that has no mouse (a phone); the UI then follows touches only.</summary>
    public bool MousePresent { get; set; } = true;
    public IReadOnlyList<Touch> Touches => touches;

    public void SetMouseButton(int button, bool held)
    {
        if (button is < 0 or >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, $"mouse buttons are 0 to {MouseButtonCount - 1}");
        mouseHeld[button] = held;
    }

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

    public bool MouseHeld(int b) => b is >= 0 and < MouseButtonCount && mouseHeld[b];
    public bool MousePressed(int b) => b is >= 0 and < MouseButtonCount && mouseHeld[b] && !mousePrev[b];
    public bool MouseReleased(int b) => b is >= 0 and < MouseButtonCount && !mouseHeld[b] && mousePrev[b];
    public bool KeyHeld(Key k) => keysHeld.Contains(k);
    public bool KeyPressed(Key k) => keysHeld.Contains(k) && !keysPrev.Contains(k);
    public bool KeyReleased(Key k) => !keysHeld.Contains(k) && keysPrev.Contains(k);
    public bool AnyHeld => keysHeld.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2] || touches.Count > 0;

    /// <summary>A key, mouse button or finger went down this frame.</summary>
    public bool AnyPressed
    {
        get
        {
            for (int b = 0; b < MouseButtonCount; b++)
                if (mouseHeld[b] && !mousePrev[b]) return true;
            foreach (var k in keysHeld)
                if (!keysPrev.Contains(k)) return true;
            for (int i = 0; i < touches.Count; i++)
                if (touches[i].phase == TouchPhase.Began) return true;
            return false;
        }
    }

    /// <summary>Called by the frame loop after the frame: this frame's state becomes the previous one.</summary>
    internal void EndFrame()
    {
        Array.Copy(mouseHeld, mousePrev, MouseButtonCount);
        keysPrev.Clear();
        foreach (var k in keysHeld) keysPrev.Add(k);
        MouseScroll = Vector2.Zero;
    }
}
