/*
 * The named methods each pass one configured number to SetAnimation, which writes it to the
 * animator's integer parameter for the graph to switch on.
 */
using Engine.Animation;
using Engine.Scenes;

namespace Game.player;

/// <summary>Switches a character's animation through "State" to the numbers configured for it.</summary>
public class AnimationStatesHolder : Component
{
    public static readonly int State = CharacterAnimation.StateId;

    /// <summary>
    /// States left unconfigured are all 0, so they send the same number.
    /// </summary>
    public AnimatorStateIndex AnimationStates = new();
    public Animator? MainAnimator;

    public void SetIdleAnimation() => SetAnimation(AnimationStates.idleState);
    public void SetRunAnimation() => SetAnimation(AnimationStates.runState);
    public void SetWinAnimation() => SetAnimation(AnimationStates.happyState);
    public void SetLoseAnimation() => SetAnimation(AnimationStates.sadState);
    public void SetDribbleAnimation() => SetAnimation(AnimationStates.dribbleState);
    public void SetKickBallAnimation() => SetAnimation(AnimationStates.kickBallState);

    /// <summary>
    /// Does nothing when the animator is not alive; the index is passed on without a range check.
    /// </summary>
    public void SetAnimation(int index) => MainAnimator.Alive()?.SetInteger(State, index);
}
