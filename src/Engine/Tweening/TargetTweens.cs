using Engine.Math;

namespace Engine.Tweening;

/// <summary>
/// Tweens of the small target interfaces, so UI and rendering types get text, fill and colour
/// tweens by implementing <see cref="ITextTarget"/>, <see cref="IFillTarget"/> or <see cref="IColorTarget"/>.
/// A target that is a component ends its tweens quietly when destroyed.
/// </summary>
public static class TargetTweens
{
    public static Tween TextTo(this ITextTarget target, string text, float duration,
        bool richText = true, ScrambleMode scramble = ScrambleMode.None, string? scrambleCharacters = null) =>
        Tweens.Text(target, static t => t.Text, static (t, v) => t.Text = v, text, duration, richText, scramble, scrambleCharacters);

    public static Tween FillTo(this IFillTarget target, float amount, float duration) =>
        Tweens.To(target, static t => t.FillAmount, static (t, v) => t.FillAmount = v, amount, duration);

    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        Tweens.To(target, static t => t.Color, static (t, v) => t.Color = v, color, duration);

    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) =>
        Tweens.AlphaTo(target, static t => t.Color, static (t, v) => t.Color = v, alpha, duration);
}
