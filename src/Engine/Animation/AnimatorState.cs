namespace Engine.Animation;

/// <summary>A state of a controller: the clip it plays and where it may go next.</summary>
public sealed class AnimatorState
{
    public string name = "";
    /// <summary>None: the state holds the pose still.</summary>
    public AnimationClip? clip;
    public float speed = 1f;
    public List<AnimatorTransition> transitions = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        transitions.Add(t);
        return t;
    }
}
