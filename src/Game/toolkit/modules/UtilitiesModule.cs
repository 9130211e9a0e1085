using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Services;
using Engine.Storage;
using Engine.Timing;

namespace Quorvel.modules;

/// <summary>
/// Small game-wide services: vibration behind a stored switch, slowing and restoring time,
/// quitting after a delay and a delayed event list. Delays are game time; routines already
/// running finish even after the module stops.
/// </summary>
public class UtilitiesModule : BaseModule
{
    public const string DisplayName = "Utilities Module";
    public const string VibrateKey = "vibrate";

    [ContentField] bool isVibrate = false;
    [ContentField] float executionTime = 0f;
    [ContentField] readonly EventList eventsToExecute = new();
    /// <summary>Show the switch's look: fired with the switch as it stands when the module starts and after each toggle.</summary>
    public EventList vibrationOn = new();
    public EventList vibrationOff = new();

    public bool IsVibrate => isVibrate;

    public static void CreateAsset() => MakeModule<UtilitiesModule>(DisplayName);

    public override void StartModule()
    {
        Enable();
        LoadSwitch();
        (isVibrate ? vibrationOn : vibrationOff).Invoke();
    }

    public override void UpdateModule() { }

    public override void StopModule() => Disable();

    public void Vibrate()
    {
        if (!moduleEnabled) return;
        LoadSwitch();
        if (!isVibrate) return;
        Haptics.VibrateStandard();
        Log.Info("is vibrating", this);
    }

    public void ToggleVibrate()
    {
        if (!moduleEnabled) return;
        // the stored switch outranks the scene's value, or the first toggle after a relaunch would undo nothing
        LoadSwitch();
        isVibrate = !isVibrate;
        SettingsStore.SetInt(VibrateKey, isVibrate ? 1 : 0);
        (isVibrate ? vibrationOn : vibrationOff).Invoke();
    }

    void LoadSwitch()
    {
        if (SettingsStore.HasKey(VibrateKey)) isVibrate = SettingsStore.GetInt(VibrateKey) > 0;
    }

    public void SlowAll(float scale)
    {
        if (!moduleEnabled) return;
        StartRoutine(SlowTime(scale));
    }

    IEnumerator SlowTime(float scale)
    {
        yield return Wait.Seconds(0f);
        Time.TimeScale = scale;
    }

    public void StartAll(float delay)
    {
        if (!moduleEnabled) return;
        StartRoutine(resetTime(delay));
    }

    IEnumerator resetTime(float delay)
    {
        yield return new GameTimeWait(delay);
        Time.TimeScale = 1f;
    }

    public void exitGame(float delay)
    {
        if (!moduleEnabled) return;
        StartRoutine(ExitAfter(delay));
    }

    IEnumerator ExitAfter(float delay)
    {
        yield return new GameTimeWait(delay);
        Application.Quit();
    }

    public void ExecuteTimedEvent()
    {
        if (!moduleEnabled) return;
        StartRoutine(ExecuteAfter(executionTime));
    }

    IEnumerator ExecuteAfter(float delay)
    {
        yield return new GameTimeWait(delay);
        eventsToExecute.Invoke();
    }

    public void Test(string text) => Log.Info(text, this);
}
