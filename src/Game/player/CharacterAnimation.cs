using Engine.Animation;

namespace Game.player;

/// <summary>The character animation graphs switch on one integer parameter; its id is resolved once.</summary>
public static class CharacterAnimation
{
    public const string StateParameter = "State";

    public static readonly int StateId = Animator.StringToHash(StateParameter);
}
