using System.Numerics;

namespace Engine.Services;

/// <summary>
/// Haptics for a screen without a motor: each vibration becomes a short shake of the view,
/// longer and wider for longer vibrations. The desktop platform advances it with real time
/// and offsets its drawing by <see cref="Offset"/>.
/// </summary>
public sealed class ScreenShakeHapticsDevice : IHapticsDevice
{
    /// <summary>Ticks of 15 ms would end within one frame: every shake lasts at least this long.</summary>
    public const float MinSeconds = 0.08f;
    public const float MaxSeconds = 0.6f;
    public const float MinPixels = 2f;
    public const float MaxPixels = 12f;

    float remaining, duration, amplitude, phase;

    public bool IsShaking => remaining > 0;

    /// <summary>Pixels to shift the view by this frame; zero when still.</summary>
    public Vector2 Offset { get; private set; }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        var seconds = System.Math.Clamp(milliseconds / 1000f, MinSeconds, MaxSeconds);
        // A new, stronger request takes over; a weaker one never cuts a running shake short.
        if (remaining > 0 && seconds <= remaining) return;
        duration = remaining = seconds;
        amplitude = MinPixels + (MaxPixels - MinPixels) * System.Math.Clamp(milliseconds / 500f, 0f, 1f);
    }

    public void Cancel()
    {
        remaining = 0;
        Offset = Vector2.Zero;
    }

    /// <summary>Advance by real (unscaled) seconds: a paused game still shakes.</summary>
    public void Advance(float realSeconds)
    {
        if (remaining <= 0)
        {
            Offset = Vector2.Zero;
            return;
        }
        remaining = MathF.Max(0, remaining - realSeconds);
        phase += realSeconds * 90f;
        var fade = duration > 0 ? remaining / duration : 0;
        // Two frequencies so the view wanders instead of swinging on a line; kept within the amplitude.
        var wobble = new Vector2(MathF.Sin(phase), MathF.Cos(phase * 1.3f)) * 0.7071f;
        Offset = wobble * (amplitude * fade);
    }
}
