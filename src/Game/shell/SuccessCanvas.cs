using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;
using Game.player;

namespace Game.shell;

/// <summary>The success screen: shows the reward, advances the level, and moves on to the next one.</summary>
public class SuccessCanvas : Component
{
    public const float ReloadDelay = 0.02f;
    /// <summary>
    /// The reward of a finished level until the player claims it. Written in the same frame (so
    /// the same commit) as the level advance: quitting on this screen cannot keep the level and lose the coins.
    /// </summary>
    public const string UnclaimedKey = "UnclaimedCoins";

    /// <summary>Camera-space: it has a camera and a plane distance.</summary>
    public Canvas thisCanvas = null!;
    public ParticleSystem celebrationParticle = null!;
    public UiText? countAdding;
    public Button originalBtn = null!;
    public int finalCoins;
    public UiRect? pivotForCoins;
    public AnimationStatesHolder animPlayerWin = null!;

    protected override void OnEnable()
    {
        ShellTrace.Screen("success");
        animPlayerWin.SetWinAnimation();
        if (countAdding.Alive() is { } text)
        {
            text.Text = NumberText.Int(finalCoins);
            UiManager.Instance.IncrementLevel(LevelManager.LevelDisplay);
            SettingsStore.SetInt(UnclaimedKey, finalCoins);
        }
        AudioManager.Instance.PlayTrivialSounds(AudioManager.Instance.lvlComplete);
        celebrationParticle.Play();
    }

    /// <summary>The next-level button: pressed once, it reloads the scene shortly after.</summary>
    public void MoveToNextLevel()
    {
        originalBtn.Interactable = false;
        var manager = UiManager.Instance;
        Extensions.Wait(manager, ReloadDelay, manager.RestartGame);
    }

    /// <summary>At launch: a reward earned but never claimed (the game quit on this screen) is banked now.</summary>
    public static void BankUnclaimedReward()
    {
        int unclaimed = SettingsStore.GetInt(UnclaimedKey);
        if (unclaimed > 0) Extensions.ScoreAdder(unclaimed);
        if (SettingsStore.HasKey(UnclaimedKey)) SettingsStore.DeleteKey(UnclaimedKey);
    }

    /// <summary>Banks the reward and bursts coins from <paramref name="element"/> while the total counts up.</summary>
    public void SetValuesOriginal(UiRect element)
    {
        var camera = thisCanvas.WorldCamera!;
        var p = Extensions.SetHandlePositionScreenSpace(element, thisCanvas.PlaneDistance, camera);
        Extensions.ScoreAdder(finalCoins);
        SettingsStore.DeleteKey(UnclaimedKey);
        var ui = UiManager.Instance.allCanvas;
        // one unit nearer the camera than the element, whichever way the camera faces
        Extensions.PlayRealAnim(ui.playArea.coinAnims, p - camera.Transform.Forward);
        float duration = ui.playArea.coinAnims[0].Clip?.Length ?? 0f;
        UiManager.TweenCoinText(ui.persistent.coinTxt, UiManager.TotalCoins, duration, ScrambleMode.Numerals);
    }
}
