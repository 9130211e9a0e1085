namespace Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition resets when it fires on it.</summary>
    Trigger,
}

/// <summary>A named value of a controller that transitions test; each animator has its own copy.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Int;
    /// <summary>Start value (0/1 for bools and triggers).</summary>
    public float defaultValue;
}
