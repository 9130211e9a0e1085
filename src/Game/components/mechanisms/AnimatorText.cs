using System.Globalization;

namespace Game.components.mechanisms;

/// <summary>Reads the "Name_Value" texts that event lists use to set animation parameters.</summary>
internal static class AnimatorText
{
    /// <summary>The first piece is the name, the second a decimal number truncated toward zero.</summary>
    public static bool TryParse(string? text, out string name, out int value)
    {
        name = "";
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split('_');
        if (pieces.Length < 2 || pieces[0].Length == 0) return false;
        if (!float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float number) || !float.IsFinite(number)) return false;
        name = pieces[0];
        value = (int)MathF.Truncate(number);
        return true;
    }
}
