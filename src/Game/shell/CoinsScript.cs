using Engine.Audio;
using Engine.Scenes;

namespace Game.shell;

/// <summary>Coin sounds by index: silent during the countdown and play, where only the vibration remains.</summary>
public class CoinsScript : Component
{
    public AudioSource[] audios = Array.Empty<AudioSource>();

    public void PlayThisCoinSound(int index)
    {
        var source = audios[index];
        if (!AudioManager.IsSoundOn() || !source.Enabled) return;
        if (AudioManager.IsVibrateOn()) AudioManager.Instance.LowVibrate();
        if (UiManager.NotPlayAndClosed) source.Play();
    }
}
