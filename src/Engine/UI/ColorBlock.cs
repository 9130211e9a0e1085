using Engine.Math;

namespace Engine.UI;

/// <summary>The tints a selectable shows in each of its states, and how fast it fades between them.</summary>
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scales the tints (brighter than 1 lets a tint lighten).</summary>
    public float colorMultiplier = 1f;
    /// <summary>Real seconds a change of state takes to fade in.</summary>
    public float fadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    } * colorMultiplier;
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
