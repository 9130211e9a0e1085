/*
 * Passes button presses to AudioManager, then reads the setting back to choose which event list to
 * invoke.
 */
using Engine.Events;
using Engine.Scenes;

namespace Game.shell;

/// <summary>The settings panel: sound and vibration switches; the lists show each switch's look.</summary>
public class SettingScreen : Component
{
    public EventList soundOn = new();
    public EventList soundOff = new();
    public EventList hapticOn = new();
    public EventList hapticOff = new();

    /// <summary>
    /// The panel keeps no copy of either setting, so each enabling reads both again.
    /// </summary>
    protected override void OnEnable()
    {
        ShellTrace.Screen("settings");
        (AudioManager.IsVibrateOn() ? hapticOn : hapticOff).Invoke();
        (AudioManager.IsSoundOn() ? soundOn : soundOff).Invoke();
    }

    public void OnMusicButtonPressed()
    {
        // Has to precede the read below, or the list for the old state would run.
        AudioManager.Instance.SetMusicOnOff();
        (AudioManager.IsSoundOn() ? soundOn : soundOff).Invoke();
    }

    public void OnVibrateButtonPressed()
    {
        AudioManager.Instance.SetVibrateOnOff();
        (AudioManager.IsVibrateOn() ? hapticOn : hapticOff).Invoke();
    }

    public void PlayBtnClick() => AudioManager.Instance.OnButtonClick();
}
