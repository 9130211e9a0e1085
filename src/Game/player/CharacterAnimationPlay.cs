using Engine.Animation;
using Engine.Math;
using Engine.Scenes;

namespace Game.player;

/// <summary>Plays a random one of its clips each time it is enabled (an idle variety, say).</summary>
public class CharacterAnimationPlay : Component
{
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public Animator anim = null!;
    public string animStateName = CharacterAnimation.StateParameter;

    protected override void OnEnable()
    {
        int i = Rng.Range(0, clips.Length);
        anim.SetInteger(animStateName, i + 1);
        anim.Play(clips[i].Name, 0);
    }

    public void TurnOff() => anim.SetInteger(animStateName, 0);
}
