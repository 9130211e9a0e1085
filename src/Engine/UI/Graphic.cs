using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Base of every drawn UI element: colour, whether it takes the pointer, and a tint that
/// buttons fade to show their state. Its rectangle is the <see cref="UiRect"/> on its object.
/// </summary>
public abstract class Graphic : Component, Engine.Tweening.IColorTarget
{
    [ContentField] Color color = Color.White;
    [ContentField] bool raycastTarget = true;

    UiRect? rect;
    Color tintFrom = Color.White, tintTo = Color.White;
    double tintStart;
    float tintDuration;

    public Color Color { get => color; set => color = value; }

    /// <summary>Takes the pointer (and hides what lies under it); false lets it pass through.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    public UiRect UiRect => rect is { IsAlive: true } ? rect : rect = CanvasLayout.RectOf(SceneObject);

    /// <summary>The canvas that draws this element, or null when it sits on none.</summary>
    public Canvas? Canvas => Canvas.RootOf(Owner);

    /// <summary>The tint right now (white when none): multiplies the colour when drawn.</summary>
    public Color Tint
    {
        get
        {
            if (tintDuration <= 0f) return tintTo;
            float t = (float)((Now - tintStart) / tintDuration);
            return t >= 1f ? tintTo : Color.Lerp(tintFrom, tintTo, t);
        }
    }

    /// <summary>Fades the tint to a colour over real seconds (0: at once).</summary>
    public void CrossFadeTint(Color target, float duration)
    {
        if (target == tintTo) return; // already there or on the way
        tintFrom = Tint;
        tintTo = target;
        tintStart = Now;
        tintDuration = MathF.Max(0f, duration);
    }

    static double Now => World.Current.Clock.RealTime;

    /// <summary>Whether a screen point inside the element's corners really hits it.</summary>
    public virtual bool HitTest(Vector2 screenPoint, in UiQuad quad) => quad.Contains(screenPoint);

    /// <summary>Adds what the platform draws for this element, given its corners and what multiplies its colour.</summary>
    internal abstract void BuildDraw(UiDrawList list, in UiQuad quad, Color tint, float pixelsPerUnit);
}
