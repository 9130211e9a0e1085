namespace Engine.Services;

/// <summary>One request made of the haptics device: a vibration of some length, or a cancel.</summary>
public readonly record struct HapticsRequest(int Milliseconds, bool IsCancel)
{
    public static HapticsRequest Vibration(int milliseconds) => new(milliseconds, false);
    public static readonly HapticsRequest Cancellation = new(0, true);

    public override string ToString() => IsCancel ? "cancel" : $"vibrate {Milliseconds} ms";
}
