using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>A UI element under a screen point; <see cref="Order"/> counts from the topmost hit (0).</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition, int Order)
{
    public SceneObject Object => Graphic.SceneObject;
}
