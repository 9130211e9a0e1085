using Engine.Animation;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Text drawn in the 3D world on its object's XY plane, facing -z like a quad. A line is
/// <see cref="LineHeight"/> world units tall before the object's scale.
/// </summary>
public sealed class TextMesh : Component, IAnimatedProperties
{
    public const int DefaultFontSize = 13;

    public string text = "";
    /// <summary>0 uses <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public float characterSize = 1f;
    public float lineSpacing = 1f;
    public Color color = Color.White;
    /// <summary>The style of the whole text; bold and italic tags add to it.</summary>
    public Engine.UI.UiText.Style fontStyle = Engine.UI.UiText.Style.Normal;
    public TextMeshAnchor anchor = TextMeshAnchor.MiddleCenter;
    public TextMeshAlignment alignment = TextMeshAlignment.Center;
    public bool richText = true;

    public bool Bold => fontStyle is Engine.UI.UiText.Style.Bold or Engine.UI.UiText.Style.BoldItalic;
    public bool Italic => fontStyle is Engine.UI.UiText.Style.Italic or Engine.UI.UiText.Style.BoldItalic;

    public float LineHeight => characterSize * (fontSize > 0 ? fontSize : DefaultFontSize) * 0.1f;

    public int FindAnimatedProperty(string name) => AnimatedColor.Channel(name, "color");
    public float GetAnimatedProperty(int handle) => AnimatedColor.Get(color, handle);
    public void SetAnimatedProperty(int handle, float value) => color = AnimatedColor.With(color, handle, value);
}
