namespace Engine.Tweening;

/// <summary>Characters a text tween shows where the new text is not written yet.</summary>
public enum ScrambleMode : byte
{
    /// <summary>The old text shows through.</summary>
    None,
    /// <summary>Upper and lower case letters and digits.</summary>
    All,
    Uppercase,
    Lowercase,
    Numerals,
}
