namespace Engine.Tweening;

/// <summary>One key of a custom ease curve: at progress <see cref="Time"/> the curve reads <see cref="Value"/>.</summary>
public readonly record struct EaseKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
