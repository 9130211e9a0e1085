using System.Diagnostics.CodeAnalysis;
using Engine.Diagnostics;

namespace Engine.Input;

/// <summary>
/// Named buttons and axes of one host, read against a table. States advance once per
/// frame, so pressed and released edges and the smoothed axes agree for every reader.
/// </summary>
public sealed class VirtualButtons
{
    InputButtons table = InputButtons.CreateDefault();
    bool[] held = Array.Empty<bool>();
    bool[] prev = Array.Empty<bool>();
    float[] axis = Array.Empty<float>();
    readonly HashSet<string> reported = new();

    public VirtualButtons() => Resize();

    /// <summary>The mapping in use; null restores the built-in one.</summary>
    [AllowNull]
    public InputButtons Table
    {
        get => table;
        set
        {
            var t = value ?? InputButtons.CreateDefault();
            var problems = t.Problems();
            if (problems.Count > 0) throw new ArgumentException($"input buttons '{t.Name}': " + string.Join("; ", problems), nameof(value));
            table = t;
            reported.Clear();
            Resize();
        }
    }

    void Resize()
    {
        int n = table.buttons.Count;
        held = new bool[n];
        prev = new bool[n];
        axis = new float[n];
    }

    /// <summary>Samples the table against this frame's input; called once per frame.</summary>
    public void Advance(InputState s, float unscaledDelta)
    {
        if (held.Length != table.buttons.Count) Resize();
        for (int i = 0; i < held.Length; i++)
        {
            var b = table.buttons[i];
            prev[i] = held[i];
            held[i] = b.IsHeld(s);
            axis[i] = Smooth(axis[i], b.RawValue(s), b, unscaledDelta);
        }
    }

    static float Smooth(float current, float target, InputButton b, float dt)
    {
        if (target == 0f)
        {
            float step = b.gravity * dt;
            return MathF.Abs(current) <= step ? 0f : current - MathF.Sign(current) * step;
        }
        if (b.snap && current != 0f && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
        float d = target - current, s = b.sensitivity * dt;
        return MathF.Abs(d) <= s ? target : current + MathF.Sign(d) * s;
    }

    public bool GetButton(string name) => Index(name) is var i and >= 0 && held[i];
    public bool GetButtonDown(string name) => Index(name) is var i and >= 0 && held[i] && !prev[i];
    public bool GetButtonUp(string name) => Index(name) is var i and >= 0 && !held[i] && prev[i];

    /// <summary>-1..1, following the keys at the entry's sensitivity and gravity.</summary>
    public float GetAxis(string name) => Index(name) is var i and >= 0 ? axis[i] : 0f;

    /// <summary>-1, 0 or +1 from the keys held right now.</summary>
    public float GetAxisRaw(string name, InputState s) => Index(name) is var i and >= 0 ? table.buttons[i].RawValue(s) : 0f;

    int Index(string name)
    {
        int i = table.IndexOf(name);
        if (i >= 0 && i < held.Length) return i;
        // one line per unknown name: a misspelt button in a per-frame hook must not flood the log
        if (reported.Add(name ?? "")) Log.Error($"Input button '{name}' is not in the input table '{table.Name}'");
        return -1;
    }
}
