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
}
