using Engine.Math;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Keyframed curves on the transforms and properties of an object and its children, played
/// by an <see cref="Animator"/> state or an <see cref="Animation"/> component.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 takes the time of the last key.</summary>
    public float length;
    public WrapMode wrapMode = WrapMode.Once;
    public List<CurveBinding> curves = new();

    public AnimationClip() { }

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name;
        this.wrapMode = wrapMode;
    }

    public float Length
    {
        get
        {
            if (length > 0f) return length;
            float end = 0f;
            foreach (var c in curves) end = MathF.Max(end, c.curve.EndTime);
            return end;
        }
    }

    public bool IsLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Adds (or replaces) the curve of one property of one object.</summary>
    public AnimationClip SetCurve(string path, string property, AnimationCurve curve)
    {
        var existing = curves.Find(c => c.path == path && c.property == property);
        if (existing is not null) existing.curve = curve;
        else curves.Add(new CurveBinding(path, property, curve));
        return this;
    }

    /// <summary>The time inside the clip that a play time maps to under a wrap mode.</summary>
    public float WrapTime(float time, WrapMode mode = WrapMode.Default)
    {
        if (mode == WrapMode.Default) mode = wrapMode;
        float len = Length;
        if (len <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => MathX.Repeat(time, len),
            WrapMode.PingPong => MathX.PingPong(time, len),
            _ => MathX.Clamp(time, 0f, len),
        };
    }

    public override void OnLoaded()
    {
        var errors = new List<string>();
        if (length < 0f || float.IsNaN(length)) errors.Add($"length must be 0 or more, not {length}");
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (string.IsNullOrWhiteSpace(c.property)) errors.Add($"curve {i} names no property");
            if (c.curve is null) errors.Add($"curve {i} ({c.path}:{c.property}) has no keys");
        }
        if (errors.Count > 0) throw new FormatException($"animation clip '{Name}': {string.Join("; ", errors)}");
    }
}
