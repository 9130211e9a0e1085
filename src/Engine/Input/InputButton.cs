namespace Engine.Input;

/// <summary>
/// One named virtual button or axis: the keys and mouse buttons that press it, and for an
/// axis the keys that push it the other way and how fast it follows them.
/// </summary>
public sealed class InputButton
{
    public string name = "";
    /// <summary>Keys that press the button, or push the axis towards +1.</summary>
    public List<Key> keys = new();
    /// <summary>Keys that push the axis towards -1 (they also count as pressing the button).</summary>
    public List<Key> negativeKeys = new();
    /// <summary>Mouse buttons 0 (primary) to 2 that press the button.</summary>
    public List<int> mouseButtons = new();
    /// <summary>Units per second the smoothed axis moves towards a held direction.</summary>
    public float sensitivity = 3f;
    /// <summary>Units per second the smoothed axis falls back to 0 once released.</summary>
    public float gravity = 3f;
    /// <summary>Reversing direction jumps to 0 first instead of sliding through it.</summary>
    public bool snap = true;

    public InputButton() { }

    public InputButton(string name, IEnumerable<Key>? keys = null, IEnumerable<Key>? negativeKeys = null, IEnumerable<int>? mouseButtons = null)
    {
        this.name = name;
        if (keys is not null) this.keys.AddRange(keys);
        if (negativeKeys is not null) this.negativeKeys.AddRange(negativeKeys);
        if (mouseButtons is not null) this.mouseButtons.AddRange(mouseButtons);
    }

    public bool IsHeld(InputState s) => AnyHeld(s, keys) || AnyHeld(s, negativeKeys) || AnyMouseHeld(s);

    /// <summary>-1, 0 or +1 from the keys held right now; both directions at once cancel.</summary>
    public float RawValue(InputState s)
    {
        float v = 0f;
        if (AnyHeld(s, keys)) v += 1f;
        if (AnyHeld(s, negativeKeys)) v -= 1f;
        return v;
    }

    static bool AnyHeld(InputState s, List<Key> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (s.KeyHeld(list[i])) return true;
        return false;
    }

    bool AnyMouseHeld(InputState s)
    {
        for (int i = 0; i < mouseButtons.Count; i++)
            if (s.MouseHeld(mouseButtons[i])) return true;
        return false;
    }

    public override string ToString() => $"input button '{name}'";
}
