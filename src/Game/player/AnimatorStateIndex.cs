namespace Game.player;

/// <summary>The "State" numbers of a ball-game character.</summary>
public sealed class AnimatorStateIndex
{
    public int idleState;
    public int runState;
    public int dribbleState;
    public int kickBallState;
    public int happyState;
    public int sadState;
}
