namespace Game.player;

/// <summary>The "State" numbers of a flying and swimming character.</summary>
public sealed class StateAnimation
{
    public int idleState;
    public int FlyState;
    public int SwimIdleState;
    public int SwimState;
}
