using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// The state graph an <see cref="Animator"/> runs: parameters, states with clips, and
/// transitions between them on parameter conditions and exit times. Written as a content
/// asset or built in code; the graph is checked and compiled once, on first use.
/// </summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimatorState> states = new();
    /// <summary>Entered first; empty means the first state.</summary>
    public string defaultState = "";
    /// <summary>Tried before the current state's own transitions, from whichever state plays.</summary>
    public List<AnimatorTransition> anyStateTransitions = new();

    ControllerGraph? graph;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        parameters.Add(new AnimatorParameter { name = name, type = type, defaultValue = defaultValue });
        graph = null;
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        var s = new AnimatorState { name = name, clip = clip, speed = speed };
        states.Add(s);
        graph = null;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition { destination = destination };
        anyStateTransitions.Add(t);
        graph = null;
        return t;
    }

    /// <summary>After changing the fields in code once animators use the controller.</summary>
    public void MarkChanged() => graph = null;

    /// <summary>Every fault of the graph (unknown states or parameters, mismatched conditions...).</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        ControllerGraph.Compile(this, errors);
        return errors;
    }

    public override void OnLoaded()
    {
        var errors = Validate();
        if (errors.Count > 0) throw new FormatException($"animator controller '{Name}': {string.Join("; ", errors)}");
    }

    /// <summary>The compiled graph; a faulty one throws with all its faults.</summary>
    internal ControllerGraph Graph
    {
        get
        {
            if (graph is not null) return graph;
            var errors = new List<string>();
            var g = ControllerGraph.Compile(this, errors);
            if (errors.Count > 0) throw new InvalidOperationException($"animator controller '{Name}': {string.Join("; ", errors)}");
            return graph = g;
        }
    }
}
