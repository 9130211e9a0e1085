using Engine.Math;

namespace Engine.Animation;

/// <summary>Maps "prefix.r/g/b/a" property names onto colour channels 0 to 3 for <see cref="IAnimatedProperties"/>.</summary>
public static class AnimatedColor
{
    /// <summary>The channel (0 r, 1 g, 2 b, 3 a) that <paramref name="name"/> names under <paramref name="prefix"/>, or -1.</summary>
    public static int Channel(string name, string prefix)
    {
        if (name.Length != prefix.Length + 2 || !name.StartsWith(prefix, StringComparison.Ordinal) || name[prefix.Length] != '.') return -1;
        return name[^1] switch { 'r' => 0, 'g' => 1, 'b' => 2, 'a' => 3, _ => -1 };
    }

    public static float Get(Color c, int channel) => channel switch
    {
        0 => c.R,
        1 => c.G,
        2 => c.B,
        _ => c.A,
    };

    public static Color With(Color c, int channel, float value) => channel switch
    {
        0 => c with { R = value },
        1 => c with { G = value },
        2 => c with { B = value },
        _ => c with { A = value },
    };
}
