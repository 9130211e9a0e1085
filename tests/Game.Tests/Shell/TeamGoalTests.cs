/*
 * Checks how a PlayCanvas.TeamClass built by hand from three icons and a text lights its icons and
 * counts goals. The fixture game is opened before the test body, so the scene objects are created
 * in its running world, and is disposed afterwards.
 */
using Engine.Scenes;
using Engine.UI;
using Game.shell;

namespace Game.Tests.Shell;

public class TeamGoalTests : IDisposable
{
    readonly ShellGame game = ShellGame.Fixture();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_side_with_three_icons_counts_to_02_and_keeps_the_last_icon()
    {
        var icons = Enumerable.Range(0, 3).Select(i => new SceneObject("Ball " + i).AddComponent<UiRect>()).ToArray();
        var text = new SceneObject("Goals").AddComponent<UiText>();
        var team = new PlayCanvas.TeamClass { ballTeam = icons, txtTeam = text };

        team.ResetTeamGoals();
        Assert.All(icons, i => Assert.False(i.SceneObject.ActiveSelf));
        Assert.Equal("00", text.Text);

        var seen = new List<string>();
        // The third call still lights the last icon, but the text stays at 02, one below the
        // number of icons.
        for (int goal = 0; goal < 3; goal++)
        {
            team.SetActivationStatusOfBallIcons();
            seen.Add(text.Text);
        }
        Assert.Equal(new[] { "01", "02", "02" }, seen);
        Assert.All(icons, i => Assert.True(i.SceneObject.ActiveSelf));

        // With just the last icon off, another call relights it and the count does not move.
        icons[2].SceneObject.SetActive(false);
        team.SetActivationStatusOfBallIcons();
        Assert.True(icons[2].SceneObject.ActiveSelf);
        Assert.Equal("02", text.Text);
    }
}
