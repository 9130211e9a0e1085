/*
 * Passes vibration requests to Haptics, with fixed lengths of 15 and 25 ms or the caller's own.
 */
using Engine.Scenes;
using Engine.Services;

namespace Game.shell;

/// <summary>A thin singleton over the device's haptics.</summary>
public class VibrationController : Component
{
    public const int LightTickMilliseconds = 15;
    public const int MediumTickMilliseconds = 25;

    public static VibrationController instance = null!;

    protected override void OnCreate()
    {
        // A live instance keeps its place; a later component takes over only when none is left.
        if (instance.Alive() is null) instance = this;
    }

    /// <summary>The device's standard vibration.</summary>
    public void VeryLightVibrate() => Haptics.VibrateStandard();

    public void LightVibrate() => Haptics.Vibrate(LightTickMilliseconds);

    public void MediumVibrate() => Haptics.Vibrate(MediumTickMilliseconds);

    /// <summary>
    /// Clamping before the cast stops wrap-around: 3000000000 becomes 2147483647, and -5 becomes 0.
    /// </summary>
    public void CustomVibrate(long milliseconds) => Haptics.Vibrate((int)System.Math.Clamp(milliseconds, 0L, int.MaxValue));

    public void TapCancelVibrate() => Haptics.Cancel();
}
