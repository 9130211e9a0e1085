using Engine.Audio;
using Engine.Scenes;
using Engine.Storage;

namespace Game.shell;

/// <summary>
/// The game's sound sources and the two player switches, sound and vibration. The stored keys
/// hold the inverse of their names: 1 means off, so a fresh install has both on.
/// </summary>
public class AudioManager : Component
{
    public const string SoundKey = "IsSoundOn";
    public const string VibrateKey = "IsVibrateOn";

    public static AudioManager Instance = null!;

    bool isSoundEnabled = true;
    bool isVibrateEnabled = true;

    /// <summary>Background music.</summary>
    public AudioSource audioSourceSfx = null!;
    public AudioSource btnClick = null!;
    public AudioSource lvlFail = null!;
    public AudioSource lvlComplete = null!;
    public AudioSource upgradeBtSource = null!;
    public AudioSource footBallCollision = null!;
    public AudioSource kickBall = null!;
    public AudioSource playerTeamGoal = null!;
    public AudioSource enemyTeamGoal = null!;
    public AudioSource[] coinSource = Array.Empty<AudioSource>();

    public static bool IsSoundOn() => Instance.isSoundEnabled;

    public static bool IsVibrateOn() => Instance.isVibrateEnabled;

    protected override void OnCreate()
    {
        if (Instance.Alive() is null) Instance = this;
    }

    protected override void OnEnable()
    {
        isSoundEnabled = SettingsStore.GetInt(SoundKey) == 0;
        isVibrateEnabled = SettingsStore.GetInt(VibrateKey) == 0;
        SetGameMusicOnStart();
    }

    /// <summary>Every source sounds only while sound is on.</summary>
    public void SetGameMusicOnStart()
    {
        bool on = isSoundEnabled;
        audioSourceSfx.Enabled = on;
        btnClick.Enabled = on;
        lvlFail.Enabled = on;
        lvlComplete.Enabled = on;
        upgradeBtSource.Enabled = on;
        footBallCollision.Enabled = on;
        kickBall.Enabled = on;
        playerTeamGoal.Enabled = on;
        enemyTeamGoal.Enabled = on;
        foreach (var s in coinSource) s.Enabled = on;
    }

    public void SetMusicOnOff()
    {
        bool before = isSoundEnabled;
        isSoundEnabled = !before;
        SettingsStore.SetInt(SoundKey, before ? 1 : 0);
        SetGameMusicOnStart();
    }

    public void SetVibrateOnOff()
    {
        bool before = isVibrateEnabled;
        isVibrateEnabled = !before;
        SettingsStore.SetInt(VibrateKey, before ? 1 : 0);
    }

    /// <summary>The click sound, with a light tick when vibration is on; nothing at all with sound off.</summary>
    public void OnButtonClick()
    {
        if (!isSoundEnabled || btnClick.Alive() is not { Enabled: true } click) return;
        click.Play();
        if (isVibrateEnabled) LowVibrate();
    }

    public void PlayMusic()
    {
        if (isSoundEnabled && audioSourceSfx.Alive() is { Enabled: true } music) music.Play();
    }

    public void StopMusic()
    {
        if (isSoundEnabled && audioSourceSfx.Alive() is { } music) music.Stop();
    }

    public void PlayTrivialSounds(AudioSource? audioSource)
    {
        if (isSoundEnabled && audioSource.Alive() is { } source) source.Play();
    }

    public void MakeVibrate(VibrationType vibe, long value)
    {
        if (!isVibrateEnabled) return;
        switch (vibe)
        {
            case VibrationType.Light: LightVibrate(); break;
            case VibrationType.Low: LowVibrate(); break;
            case VibrationType.Medium: MediumVibrate(); break;
            case VibrationType.Custom: CustomizedVibrate(value); break;
            default: throw new ArgumentOutOfRangeException(nameof(vibe), vibe, "not a vibration type");
        }
    }

    /// <summary>For event lists, which pass one argument: a vibration of a standard kind, if vibration is on.</summary>
    public void MakeVibrate(VibrationType vibe) => MakeVibrate(vibe, 0);

    public void LightVibrate() => VibrationController.instance.VeryLightVibrate();

    public void LowVibrate() => VibrationController.instance.LightVibrate();

    public void MediumVibrate() => VibrationController.instance.MediumVibrate();

    public void CustomizedVibrate(long millisecond) => VibrationController.instance.CustomVibrate(millisecond);
}
