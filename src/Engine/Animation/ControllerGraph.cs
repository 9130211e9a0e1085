/*
 * Compiles an AnimatorController into arrays whose entries refer to each other by index. Compile
 * takes parameters first, then states, and only then transitions, because a transition can lead to
 * a state declared later in the list. Faults are added to a list instead of thrown, so one run
 * reports as many as it can; a graph that produced errors may have entries left out and must not
 * be run. Hash lookups remain for callers that start from a name's hash. The indices belong to one
 * compiled graph and must not be carried over to another.
 */
namespace Engine.Animation;

/// <summary>A controller with its names resolved to indices, so animators never look a name up while they run.</summary>
internal sealed class ControllerGraph
{
    public readonly record struct Parameter(string Name, int Hash, AnimatorParameterType Type, float Default);

    /// <summary>
    /// Parameter is an index into the graph's parameters array, not a hash.
    /// </summary>
    public readonly record struct Condition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    public sealed class Transition
    {
        public int destination;
        public Condition[] conditions = Array.Empty<Condition>();
        public bool hasExitTime;
        public float exitTime;
        public float duration;
        public bool canTransitionToSelf;
    }

    /// <summary>
    /// Name, clip reference and speed are copied at compile time, so later edits to the
    /// AnimatorState show only after the controller is marked changed and compiled again.
    /// </summary>
    public sealed class State
    {
        public required string name;
        public int hash;
        public AnimationClip? clip;
        public float speed;
        public Transition[] transitions = Array.Empty<Transition>();
        /// <summary>Seconds one pass of the state takes (1 for a state without clip, for exit times).</summary>
        public float Length => clip is { Length: > 0f } c ? c.Length : 1f;
    }

    public Parameter[] parameters = Array.Empty<Parameter>();
    public State[] states = Array.Empty<State>();
    public Transition[] anyState = Array.Empty<Transition>();
    /// <summary>
    /// -1 means there is no state to enter, which Compile also reports as an error.
    /// </summary>
    public int defaultState = -1;
    readonly Dictionary<int, int> parameterByHash = new();
    readonly Dictionary<int, int> stateByHash = new();

    /// <summary>
    /// Returns -1 for an unknown hash; Compile relies on that to detect names that do not resolve.
    /// </summary>
    public int ParameterIndex(int hash) => parameterByHash.TryGetValue(hash, out int i) ? i : -1;
    public int StateIndex(int hash) => stateByHash.TryGetValue(hash, out int i) ? i : -1;

    public static ControllerGraph Compile(AnimatorController c, List<string> errors)
    {
        var g = new ControllerGraph();
        var ps = new List<Parameter>();
        foreach (var p in c.parameters)
        {
            if (string.IsNullOrEmpty(p.name)) { errors.Add("a parameter has no name"); continue; }
            int hash = Animator.StringToHash(p.name);
            // Duplicates are found by hash, so two different names with the same hash are refused
            // as well.
            if (g.parameterByHash.ContainsKey(hash)) { errors.Add($"parameter '{p.name}' is declared twice"); continue; }
            // The index is the position among accepted parameters. A refused entry takes no slot,
            // so after one nameless parameter the second in the source list gets index 0.
            g.parameterByHash[hash] = ps.Count;
            ps.Add(new Parameter(p.name, hash, p.type, p.defaultValue));
        }
        g.parameters = ps.ToArray();

        var ss = new List<State>();
        foreach (var s in c.states)
        {
            if (string.IsNullOrEmpty(s.name)) { errors.Add("a state has no name"); continue; }
            int hash = Animator.StringToHash(s.name);
            if (g.stateByHash.ContainsKey(hash)) { errors.Add($"state '{s.name}' is declared twice"); continue; }
            g.stateByHash[hash] = ss.Count;
            ss.Add(new State { name = s.name, hash = hash, clip = s.clip, speed = s.speed });
        }
        g.states = ss.ToArray();
        if (g.states.Length == 0) errors.Add("the controller has no states");

        // This needs a second pass: g.states must be complete before any destination can be
        // resolved.
        foreach (var s in c.states)
        {
            int i = g.StateIndex(Animator.StringToHash(s.name ?? ""));
            // A duplicate name resolves to the first state's index, so transitions already stored
            // there are not overwritten.
            if (i < 0 || g.states[i].transitions.Length > 0) continue;
            g.states[i].transitions = Transitions(g, s.transitions, $"state '{s.name}'", errors);
        }
        g.anyState = Transitions(g, c.anyStateTransitions, "any state", errors);

        // With no default named, index 0 is the first accepted state, which is not the first
        // listed one if that was refused.
        if (string.IsNullOrEmpty(c.defaultState)) g.defaultState = g.states.Length > 0 ? 0 : -1;
        else
        {
            g.defaultState = g.StateIndex(Animator.StringToHash(c.defaultState));
            if (g.defaultState < 0) errors.Add($"default state '{c.defaultState}' is not a state");
        }
        return g;
    }

    /// <summary>
    /// Resolves one list of transitions; where only names the source in error texts. An unknown
    /// destination drops the transition, while a bad duration or exit time is reported and checking
    /// goes on, so faults in its conditions surface too.
    /// </summary>
    static Transition[] Transitions(ControllerGraph g, List<AnimatorTransition> from, string where, List<string> errors)
    {
        var list = new List<Transition>();
        foreach (var t in from)
        {
            int dest = g.StateIndex(Animator.StringToHash(t.destination ?? ""));
            if (dest < 0) { errors.Add($"{where}: transition to unknown state '{t.destination}'"); continue; }
            if (t.duration < 0f || float.IsNaN(t.duration)) errors.Add($"{where} -> '{t.destination}': duration must be 0 or more");
            if (t.hasExitTime && (t.exitTime < 0f || float.IsNaN(t.exitTime))) errors.Add($"{where} -> '{t.destination}': exit time must be 0 or more");
            var conds = new List<Condition>();
            foreach (var k in t.conditions)
            {
                int pi = g.ParameterIndex(Animator.StringToHash(k.parameter ?? ""));
                if (pi < 0) { errors.Add($"{where} -> '{t.destination}': unknown parameter '{k.parameter}'"); continue; }
                var type = g.parameters[pi].Type;
                bool boolean = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                bool boolMode = k.mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
                // Bools and triggers accept only If and IfNot, numbers only the other modes, and
                // floats no equality tests. A condition left at its default mode, Equals, is thus
                // valid for an int but refused for a bool or a float.
                if (boolean != boolMode || (type == AnimatorParameterType.Float && k.mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
                {
                    errors.Add($"{where} -> '{t.destination}': '{k.mode}' cannot test {type.ToString().ToLowerInvariant()} parameter '{k.parameter}'");
                    continue;
                }
                conds.Add(new Condition(pi, k.mode, k.threshold));
            }
            // Counts the declared conditions, not the accepted ones, so a transition whose
            // conditions were all refused does not get this second error.
            if (t.conditions.Count == 0 && !t.hasExitTime) errors.Add($"{where} -> '{t.destination}': a transition needs a condition or an exit time");
            list.Add(new Transition
            {
                destination = dest,
                conditions = conds.ToArray(),
                hasExitTime = t.hasExitTime,
                exitTime = t.exitTime,
                duration = MathF.Max(0f, t.duration),
                canTransitionToSelf = t.canTransitionToSelf,
            });
        }
        return list.ToArray();
    }
}
