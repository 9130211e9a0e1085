namespace Engine.UI;

/// <summary>Text metrics of the font the platform draws with, in the units of the font size.</summary>
public interface ITextMeasurer
{
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>Distance from one line's top to the next at line spacing 1.</summary>
    float LineHeight(float fontSize);
}
