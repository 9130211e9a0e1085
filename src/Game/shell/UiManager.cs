using System.Collections;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;
using Game.player.InputWrapper;

namespace Game.shell;

/// <summary>
/// The scene's game-state holder: waits for the first touch, runs the countdown, switches to
/// play and, once a <see cref="LevelPassFail"/> ends the level, reports and invokes the win or
/// loss reaction. Level progression and coin rewards live in the other parts of this class.
/// </summary>
public partial class UiManager : Component
{
    public const string CoinString = "Coins";
    public const string LvlName = "Level";
    public const string LvlDisplay = "LvlDisplay";
    public const string TimesKey = "Times";
    public const string TriesKey = "Tries";
    public const int StartingCoins = 100000;
    public const string DragTag = "UiDrag";
    public const string CountdownText = "GO !";
    public const int TargetFrameRate = 60;

    public static UiManager Instance = null!;

    public EventList splash = new();
    public EventList play = new();
    public EventList beforePlay = new();
    public EventList fail = new();
    public EventList win = new();

    /// <summary>Called when the countdown ends, before the state becomes Play.</summary>
    [RuntimeOnly] public CallbackChain levelStartExtraCalls = new();
    /// <summary>Called when the player starts the level, after <see cref="beforePlay"/>.</summary>
    [RuntimeOnly] public CallbackChain onBeforePlayStartExtraCalls = new();

    [RuntimeOnly] public GameState stGame = GameState.Splash;
    [RuntimeOnly] public float timer;
    public AllCanvases allCanvas = new();
    [RuntimeOnly] public bool startMove;

    // ---- static queries -------------------------------------------------------------------

    public static bool IsPlaying => Instance.stGame == GameState.Play;
    public static bool ClosedGamePlay => Instance.stGame == GameState.Closed;
    public static bool IsBeforePlay => Instance.stGame == GameState.BeforePlay;
    public static bool NotPlayAndClosed => !IsPlaying && !ClosedGamePlay && !IsBeforePlay;

    /// <summary>The stored coin total; there is no bound either way.</summary>
    public static int TotalCoins
    {
        get => SettingsStore.GetInt(CoinString, StartingCoins);
        set
        {
            int old = TotalCoins;
            SettingsStore.SetInt(CoinString, value);
            if (old != value) ShellTrace.Coins(value);
        }
    }

    // ---- state ------------------------------------------------------------------------------

    public GameState StateOfGame
    {
        get => stGame;
        set
        {
            stGame = value;
            ShellTrace.State(value);
            switch (value)
            {
                case GameState.Splash: splash.Invoke(); break;
                case GameState.BeforePlay: beforePlay?.Invoke(); break;
                case GameState.Play: play.Invoke(); break;
                case GameState.Closed: break;
                case GameState.Win: ShowResultAfter(true, timer); break;
                case GameState.Loss: ShowResultAfter(false, timer); break;
                default: throw new ArgumentOutOfRangeException(nameof(value), value, "not a game state");
            }
        }
    }

    public float Timer
    {
        get => timer;
        set => timer = value;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Instance = this;
        ShellTrace.State(stGame);
        SetFirstGame();
    }

    protected override void OnStart() => Application.TargetFrameRate = TargetFrameRate;

    /// <summary>Marks the first launch and shows the coin total.</summary>
    public void SetFirstGame()
    {
        if (SettingsStore.GetInt(TimesKey) == 0) SettingsStore.SetInt(TimesKey, 1);
        SuccessCanvas.BankUnclaimedReward();
        allCanvas.persistent.coinTxt.Text = CoinText(TotalCoins);
    }

    // ---- level flow ------------------------------------------------------------------------------

    /// <summary>The player starts the level: countdown, then play.</summary>
    public void Play()
    {
        stGame = GameState.BeforePlay;
        ShellTrace.State(stGame);
        beforePlay?.Invoke();
        if (onBeforePlayStartExtraCalls.Count > 0) onBeforePlayStartExtraCalls.Invoke(this);
        ShowWaitTimerTxt(1f, CountdownEnded);
    }

    void CountdownEnded()
    {
        if (levelStartExtraCalls.Count > 0) levelStartExtraCalls.Invoke(this);
        stGame = GameState.Play;
        ShellTrace.State(stGame);
        play.Invoke();
        AnalyticsManager.Instance.SendLevelStartEvent(LevelManager.LevelDisplay);
    }

    /// <summary>Counts <paramref name="totalDuration"/> scaled seconds down, popping "GO !" meanwhile.</summary>
    public void ShowWaitTimerTxt(float totalDuration, Action? action)
    {
        Engine.Tweening.Tweens.Value(this, totalDuration, 0f, totalDuration, static (self, v) =>
            {
                if (v != 0f) self.allCanvas.playArea.PlayTxtAppearAnim(CountdownText);
            })
            .SetEase(Engine.Tweening.Ease.Linear)
            .OnComplete(() => action?.Invoke());
    }

    /// <summary>The first-touch start; the scene calls it every frame while the home screen is up.</summary>
    public void SetForFirstCall()
    {
        if (startMove || InputController.TouchCount == 0) return;
        var touch = InputController.GetTouch(0);
        var events = UiEventSystem.Current;
        if (events is null || !events.IsPointerOverUI(touch.fingerId)) return;
        if (events.Selected is not { } selected || !selected.CompareTag(DragTag)) return;
        allCanvas.persistent.btn.onClick.Invoke();
        startMove = true;
    }

    /// <summary>Loads scene 0 (the only scene), which resets every component.</summary>
    public void RestartGame()
    {
        ShellTrace.ReloadRequested(0);
        SceneLoader.LoadScene(0);
    }

    public IEnumerator CallSuccessCanvas(float waitTime)
    {
        yield return Wait.PhysicsStep;
        yield return Wait.Seconds(waitTime * 0.5f);
        yield return Wait.PhysicsStep;
        yield return Wait.Seconds(waitTime * 0.5f);
        ShowSuccess();
    }

    public IEnumerator CallGameOverCanvas(float waitTime)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(waitTime);
        ShowFailure();
    }

    // ---- tries -------------------------------------------------------------------------------------

    /// <summary>After a retry, starts the level without waiting for a touch.</summary>
    public void CheckRetries()
    {
        if (SettingsStore.GetInt(TriesKey) < 1) return;
        allCanvas.persistent.btn.onClick.Invoke();
        ResetTries();
    }

    public void SetTries() => SettingsStore.SetInt(TriesKey, SettingsStore.GetInt(TriesKey) + 1);

    public void ResetTries() => SettingsStore.SetInt(TriesKey, 0);

    // ---- small scene actions -----------------------------------------------------------------------

    public const float SlowTimeScale = 0.45f;

    /// <summary>Slow motion: after a short delay the game runs at 0.45 for one scaled second.</summary>
    public void SlowFastTime(bool slowTime)
    {
        if (!slowTime)
        {
            Time.TimeScale = 1f;
            return;
        }
        Extensions.Wait(this, 0.3f, () =>
        {
            Time.TimeScale = SlowTimeScale;
            Extensions.Wait(this, 1f, () => SlowFastTime(false));
        });
    }

    /// <summary>Shows a hidden object, hides a shown one (by its state in the hierarchy).</summary>
    public void MakeTf(SceneObject thisObject) => thisObject.SetActive(!thisObject.ActiveInHierarchy);

    internal static string CoinText(int coins) => Engine.Math.NumberText.Int(coins);
}
