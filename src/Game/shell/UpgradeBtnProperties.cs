/*
 * Holds the parts of one upgrade button and passes each given value straight to its text, image or
 * particle part.
 */
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.shell;

/// <summary>The pieces of an upgrade button, with setters the scene binds.</summary>
public class UpgradeBtnProperties : Component
{
    public RawImage imgBtn = null!;
    public Button? btn;
    public UiText levelTxt = null!;
    public UiText coinTxt = null!;
    public Texture[] stateSprites = Array.Empty<Texture>();
    public SceneObject? coinParentObject;
    public ParticleSystem myBtnParticle = null!;

    public void SetLevelTxtValue(string value) => levelTxt.Text = value;

    public void SetCoinTxtValue(string value) => coinTxt.Text = value;

    public void PlayMyParticles() => myBtnParticle.Play();

    /// <summary>
    /// state indexes stateSprites directly, so it must lie between 0 and Length - 1; the default
    /// empty array throws for any state.
    /// </summary>
    public void SetStateCoinValue(int state) => imgBtn.Texture = stateSprites[state];
}
