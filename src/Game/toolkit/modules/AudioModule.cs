using System.Numerics;
using Engine.Audio;
using Engine.Events;
using Engine.Scenes;
using Engine.Storage;

namespace Quorvel.modules;

/// <summary>Plays, stops or copies sounds chosen by a part of their object's name, behind a stored sound switch.</summary>
public class AudioModule : BaseModule
{
    public const string DisplayName = "Audio Module";
    public const string AudioKey = "Audio";
    const float CopyLife = 1f;

    /// <summary>Each on its own object, whose name the operations match.</summary>
    public AudioSource?[] Audios = Array.Empty<AudioSource?>();
    /// <summary>The sound switch.</summary>
    public bool shouldPlay = true;
    /// <summary>Show the switch's look: fired with the switch as it stands when the module starts and after each toggle.</summary>
    public EventList soundOn = new();
    public EventList soundOff = new();

    public static void CreateAsset() => MakeModule<AudioModule>(DisplayName);

    public override void StartModule()
    {
        moduleEnabled = true;
        if (SettingsStore.HasKey(AudioKey)) shouldPlay = SettingsStore.GetFloat(AudioKey) > 0f;
        ShowSwitch();
    }

    void ShowSwitch() => (shouldPlay ? soundOn : soundOff).Invoke();

    public override void UpdateModule() { }

    public override void StopModule() => moduleEnabled = false;

    /// <summary>Every source whose object's name contains the text (case-sensitive; empty matches all).</summary>
    public void PlayAudio(string name)
    {
        if (!shouldPlay || !moduleEnabled) return;
        foreach (var s in Matching(name)) s.Play();
    }

    /// <summary>The same selection as <see cref="PlayAudio"/>; it stops even with sound switched off, so a switch-off can silence what still plays.</summary>
    public void StopAudio(string name)
    {
        if (!moduleEnabled) return;
        foreach (var s in Matching(name)) s.Stop();
    }

    /// <summary>A one-second copy of every matching source's object, playing at the origin.</summary>
    public void LoadAudioInstance(string name)
    {
        if (!shouldPlay || !moduleEnabled) return;
        foreach (var s in Matching(name))
        {
            var copy = SceneObject.Instantiate(s.SceneObject, Vector3.Zero, Quaternion.Identity);
            copy.GetComponent<AudioSource>()?.Play();
            SceneObject.Destroy(copy, CopyLife);
        }
    }

    /// <summary>Switches off only while on and running; otherwise (off, or stopped) it switches on.</summary>
    public void ToggleAudio()
    {
        if (shouldPlay && moduleEnabled)
        {
            shouldPlay = false;
            SettingsStore.SetFloat(AudioKey, 0f);
        }
        else
        {
            shouldPlay = true;
            SettingsStore.SetFloat(AudioKey, 1f);
        }
        ShowSwitch();
    }

    IEnumerable<AudioSource> Matching(string? name)
    {
        if (Audios is null) yield break;
        name ??= "";
        foreach (var s in Audios)
            if (s.Alive() is { } source && source.SceneObject.Name.Contains(name, StringComparison.Ordinal)) yield return source;
    }
}
