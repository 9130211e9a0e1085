using System.Globalization;

namespace Game.components.mechanisms;

/// <summary>Decimal texts of small counts, made once, so read-outs that change every frame don't allocate.</summary>
internal static class IntTexts
{
    static readonly string?[] cache = new string?[1024];

    public static string Of(int value)
    {
        if ((uint)value >= (uint)cache.Length) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    static readonly Dictionary<string, string[]> suffixed = new(StringComparer.Ordinal);

    /// <summary>The count followed by a unit, as "12 m".</summary>
    public static string Of(int value, string suffix)
    {
        if (suffix.Length == 0) return Of(value);
        if ((uint)value >= (uint)cache.Length) return value.ToString(CultureInfo.InvariantCulture) + suffix;
        // a unit's table is made whole at its first use: a distance run meets a new number every few frames
        if (!suffixed.TryGetValue(suffix, out var table))
        {
            suffixed[suffix] = table = new string[cache.Length];
            for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        }
        return table[value];
    }
}
