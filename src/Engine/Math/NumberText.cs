using System.Globalization;

namespace Engine.Math;

/// <summary>One invariant number format for everything the player reads or the store keeps.</summary>
public static class NumberText
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    /// <summary>General format, at most 7 significant digits, whole values without a point.</summary>
    public static string Float(float v) => (v == 0f ? 0f : v).ToString("G7", Culture); // no "-0" on screen

    public static string Float(double v) => Float((float)v);

    public static string Int(int v) => v.ToString(Culture);

    /// <summary>Numbers at least two digits wide, as in "Level 07".</summary>
    public static string TwoDigits(int v) => v.ToString("00", Culture);

    public static bool TryParseFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, Culture, out v);

    public static bool TryParseInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, Culture, out v);
}
