using Engine.Animation;
using Engine.Math;
using Engine.Scenes;
using Engine.UI;
using Game.player;

namespace Game.shell;

/// <summary>The play screen: the countdown text pop-up, goal icons and the coin-burst pool.</summary>
public class PlayCanvas : Component
{
    public Canvas? canvasThis;
    /// <summary>The level's drag input; nothing reads it.</summary>
    public DragController? dragControls;
    public UiRect? handleParent;
    public UiRect? handleToMove;
    public TeamClass[] bothTeams = Array.Empty<TeamClass>();
    /// <summary>Coin-burst animations, played when coins are awarded.</summary>
    public List<Animation> coinAnims = new();
    /// <summary>Text pop-ups; each animated object carries a UI text on its first child. The first shows the countdown.</summary>
    public List<Animation> scaleTxtAnims = new();
    public Animation? goalAnim;
    public Animation? roundAnim;

    /// <summary>Pops <paramref name="Txt"/> up with the first text animation unless it is already playing.</summary>
    public void PlayTxtAppearAnim(string Txt)
    {
        var anim = scaleTxtAnims[0];
        if (anim.IsPlaying) return;
        anim.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!.Text = Txt;
        anim.Play();
    }

    public void FadeInOut(bool fadeIn) { }

    public void SetHandlePosition() { }

    protected override void OnEnable()
    {
        UiManager.Instance.allCanvas.persistent.coinTxt.Text = UiManager.CoinText(UiManager.TotalCoins);
        foreach (var team in bothTeams) team.ResetTeamGoals();
        ShellTrace.Screen("play");
    }

    /// <summary>The goal display of one side: one ball icon per goal and the goal count.</summary>
    public sealed class TeamClass
    {
        public UiRect[] ballTeam = Array.Empty<UiRect>();
        public UiText txtTeam = null!;
        int currentIndex;

        public int CurrentIndex => currentIndex;

        /// <summary>A goal: shows the next icon and the count (it stops at the last icon).</summary>
        public void SetActivationStatusOfBallIcons()
        {
            ballTeam[currentIndex].SceneObject.SetActive(true);
            currentIndex = MathX.Clamp(currentIndex + 1, 0, ballTeam.Length - 1);
            txtTeam.Text = NumberText.TwoDigits(currentIndex);
        }

        public void ResetTeamGoals()
        {
            foreach (var icon in ballTeam) icon.SceneObject.SetActive(false);
            currentIndex = 0;
            txtTeam.Text = NumberText.TwoDigits(0);
        }
    }
}
