using Engine.Math;

namespace Engine.Tweening;

/// <summary>Anything with a colour that a tween can drive (materials, images, texts).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
