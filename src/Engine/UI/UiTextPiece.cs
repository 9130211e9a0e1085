using System.Numerics;
using Engine.Math;

namespace Engine.UI;

/// <summary>
/// A run of text in one style on one line, ready to draw: <see cref="Position"/> is the top
/// left corner of its line box in screen pixels (origin bottom left, so y is the top edge),
/// <see cref="Rotation"/> the element's turn in degrees counter-clockwise.
/// </summary>
public struct UiTextPiece
{
    public string Text;
    public Vector2 Position;
    public float FontSize;
    public Color Color;
    public bool Bold;
    public bool Italic;
    public float Rotation;
}
