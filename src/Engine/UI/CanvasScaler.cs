using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Sizes a canvas's units to the screen: constant pixels, or a reference resolution
/// (portrait phone by default) matched by width, height or a blend of the two.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    [ContentField] ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [ContentField] Vector2 referenceResolution = new(1080f, 1920f);
    [ContentField] float matchWidthOrHeight = 0.5f;
    [ContentField] float scaleFactor = 1f;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => uiScaleMode = value; }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value.X > 0f && value.Y > 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution must be positive");
    }

    /// <summary>0 matches the width, 1 the height; values between blend them.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.MathX.Clamp01(value);
    }

    /// <summary>Screen pixels per canvas unit in constant-pixel mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the scale factor must be positive");
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        // blend in log space, so matching halfway between a wide and a tall screen stays symmetric
        float w = MathF.Log2(screen.X / referenceResolution.X);
        float h = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Math.MathX.Clamp01(matchWidthOrHeight);
        return MathF.Pow(2f, w + (h - w) * m);
    }
}
