namespace Engine.UI;

/// <summary>
/// A stretch [Start, Start + Length) of a text's visible characters in one style; a null
/// colour or size means the text's own.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Engine.Math.Color? Color, float? Size, bool Bold, bool Italic);
