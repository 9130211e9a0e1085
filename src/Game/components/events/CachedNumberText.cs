using System.Globalization;

namespace Game.components.events;

/// <summary>
/// The text of a number with a suffix, formatted again only when the number changes, so
/// read-outs written every frame don't allocate a string per frame.
/// </summary>
internal sealed class CachedNumberText
{
    readonly string suffix;
    float value = float.NaN;
    string text = "";
    bool formatted;

    public CachedNumberText(string suffix = "") => this.suffix = suffix;

    /// <summary>General number format of the current culture: 12, 7.25, -0.5.</summary>
    public string For(float number)
    {
        if (!formatted || !number.Equals(value))
        {
            value = number;
            // whole counts (a clock's seconds, a score, metres run) come from the shared table of their texts
            bool small = number >= 0f && number < 1024f && number == MathF.Floor(number) && BitConverter.SingleToInt32Bits(number) >= 0;
            text = small ? Game.components.mechanisms.IntTexts.Of((int)number, suffix) : number.ToString(CultureInfo.CurrentCulture) + suffix;
            formatted = true;
        }
        return text;
    }
}
