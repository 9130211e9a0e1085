using Engine.Diagnostics;
using Engine.Math;
using Engine.UI;

namespace Game.shell;

// Level progression: which catalogue entry and which display number come next.
public partial class UiManager
{
    public static int TotalLevels => LevelManager.Instance.AllLevelPrefabs.Length;

    /// <summary>
    /// Stores the level after display number <paramref name="d"/>: the next catalogue entry up to
    /// the last but one, then a random entry other than the current one.
    /// </summary>
    public void IncrementLevel(int d)
    {
        int n = TotalLevels;
        if (n >= 2)
        {
            if (d < 0 || d >= n - 1)
            {
                LevelManager.LevelDisplay = d + 1;
                LevelManager.LevelIndex = Extensions.RandomNum(0, n);
            }
            else
            {
                LevelManager.LevelDisplay = d + 1;
                LevelManager.LevelIndex = LevelManager.LevelDisplay - 1;
            }
        }
        ResetTries();
    }

    /// <summary>Jumps to the level number typed into <paramref name="txtLvl"/> and reloads.</summary>
    public void SetLevel(UiText txtLvl)
    {
        var text = txtLvl.Text;
        if (!NumberText.TryParseInt(text.Trim(), out int a))
        {
            Log.Error($"SetLevel: '{text}' is not a level number", this);
            return;
        }
        int n = TotalLevels;
        if (a < 1 || a > n)
        {
            // a single level has no other entry to pick at random: it is the one to play
            int r = n >= 2 ? Extensions.RandomNum(0, n) : 0;
            LevelManager.LevelDisplay = a;
            LevelManager.LevelIndex = r;
        }
        else
        {
            LevelManager.LevelIndex = a - 1;
            LevelManager.LevelDisplay = a;
        }
        ResetTries();
        RestartGame();
    }
}
