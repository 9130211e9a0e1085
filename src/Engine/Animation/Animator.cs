/*
 * Drives a state machine whose layout comes from the controller's graph and whose running data
 * lives here. Bind fetches the graph on first need and fills the parameter values with their
 * defaults, so calls that need the graph go through it first. Step then tests transitions,
 * advances the clocks and hands one or two weighted clips to the PoseMixer. Setting a parameter
 * only stores a number, which takes effect when a later Step tests the conditions.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object and its children: keeps its own
/// copy of the parameters, follows the transitions whose conditions hold, crossfades between
/// states and writes the clip poses every frame, after the update hooks and before the late
/// ones. Channels of the controller's clips that the playing states leave alone go back to
/// their rest values. Parameters and state survive disabling. Unknown names are logged and
/// change nothing.
/// </summary>
public sealed class Animator : Component
{
    [ContentField] AnimatorController? controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Null until Bind succeeds. State and parameter indices in this class refer to this graph and
    /// mean nothing for another one.
    /// </summary>
    ControllerGraph? graph;
    /// <summary>
    /// Remembers a failed bind, so a broken controller logs its error once and not on each call.
    /// Assigning a different controller clears it.
    /// </summary>
    bool bindFailed;
    /// <summary>
    /// One slot per graph parameter, in the same order. All types share the float array: bools and
    /// triggers are 0 or 1, and ints are cast back when read.
    /// </summary>
    float[] values = Array.Empty<float>();
    PoseMixer? mixer;
    /// <summary>
    /// Indices into graph.states, with -1 for none. A next of 0 or more is what marks a running
    /// crossfade.
    /// </summary>
    int current = -1, next = -1;
    /// <summary>
    /// Seconds, left unwrapped: the state times run on past the clip's length and are wrapped only
    /// when sampled.
    /// </summary>
    float currentTime, nextTime, fadeElapsed, fadeDuration;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning the same controller again must not reset the state and parameters.
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            // Clearing the graph makes the next Bind load fresh defaults. The mixer goes too,
            // since it was bound to the old controller's clips.
            graph = null;
            bindFailed = false;
            mixer = null;
            current = next = -1;
        }
    }

    /// <summary>The id of a parameter or state name, for the id overloads (computed once, kept in a static).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 units: stable across runs and platforms
        uint h = 2166136261;
        foreach (char c in name)
        {
            // Mixes in the whole 16-bit unit before multiplying. Changing either step changes the
            // ids that callers have stored.
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    public bool HasController => controller is not null;
    /// <summary>
    /// Even this read can bind the controller, and so load the parameter defaults.
    /// </summary>
    public int ParameterCount => Bind() ? graph!.parameters.Length : 0;

    public bool HasParameter(string name) => Bind() && graph!.ParameterIndex(StringToHash(name)) >= 0;

    // ---- parameters ----------------------------------------------------------------------------

    public void SetInteger(string name, int value) => Write(StringToHash(name), name, AnimatorParameterType.Int, value);
    /// <summary>
    /// The id overloads pass no name, so warnings show the number as "#id".
    /// </summary>
    public void SetInteger(int id, int value) => Write(id, null, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Read(StringToHash(name), name, AnimatorParameterType.Int);
    public int GetInteger(int id) => (int)Read(id, null, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Write(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Write(id, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Read(StringToHash(name), name, AnimatorParameterType.Float);
    public float GetFloat(int id) => Read(id, null, AnimatorParameterType.Float);
    public void SetBool(string name, bool value) => Write(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Write(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Read(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int id) => Read(id, null, AnimatorParameterType.Bool) != 0f;
    /// <summary>
    /// A trigger stays at 1 until a transition that tests it is taken or ResetTrigger clears it, so
    /// it can wait over many frames.
    /// </summary>
    public void SetTrigger(string name) => Write(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Write(id, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Write(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Write(id, null, AnimatorParameterType.Trigger, 0f);

    void Write(int id, string? name, AnimatorParameterType type, float value)
    {
        int i = Find(id, name, type);
        if (i >= 0) values[i] = value;
    }

    /// <summary>
    /// A failed lookup reads as 0, which GetBool turns into false.
    /// </summary>
    float Read(int id, string? name, AnimatorParameterType type)
    {
        int i = Find(id, name, type);
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>
    /// Returns the slot of a parameter, or -1 after logging why it can't be used: no valid
    /// controller, unknown id or wrong type.
    /// </summary>
    int Find(int id, string? name, AnimatorParameterType type)
    {
        if (!Bind())
        {
            Log.Warning($"Animator has no valid controller; parameter '{name ?? "#" + id}' was not touched", this);
            return -1;
        }
        int i = graph!.ParameterIndex(id);
        if (i < 0)
        {
            Log.Warning($"Animator parameter '{name ?? "#" + id}' does not exist", this);
            return -1;
        }
        var actual = graph.parameters[i].Type;
        bool boolish = actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        bool askedBoolish = type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
        // Bools and triggers may stand in for each other, but ints and floats may not: SetFloat on
        // an int parameter warns and writes nothing.
        if (actual != type && !(boolish && askedBoolish))
        {
            Log.Warning($"Animator parameter '{graph.parameters[i].Name}' is a {actual.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}", this);
            return -1;
        }
        return i;
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>Jumps straight into a state (no crossfade), at a share of its clip.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), stateName, layer, normalizedTime);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, null, layer, normalizedTime);

    void Play(int hash, string? name, int layer, float normalizedTime)
    {
        int s = StateFor(hash, name, layer, "Play");
        if (s < 0) return;
        current = s;
        // A share of 0.5 in a 2 second state starts at 1 second. The pose itself is not written
        // until the next Step.
        currentTime = normalizedTime * graph!.states[s].Length;
        next = -1;
    }

    /// <summary>Blends from the current state into another over some seconds.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1)
    {
        int s = StateFor(StringToHash(stateName), stateName, layer, "CrossFade");
        if (s < 0) return;
        // With no state yet there is nothing to blend from, so this becomes a plain jump to the
        // start of the state.
        if (current < 0 || seconds <= 0f)
        {
            current = s;
            currentTime = 0f;
            next = -1;
            return;
        }
        // During a running crossfade this replaces the target: the old target drops out and the
        // blend starts again from the current state.
        StartFade(s, seconds);
    }

    int StateFor(int hash, string? name, int layer, string op)
    {
        // Both -1 and 0 mean the single layer there is.
        if (layer is not (-1 or 0))
        {
            Log.Warning($"Animator.{op}: layer {layer} does not exist (only layer 0)", this);
            return -1;
        }
        if (!Bind())
        {
            Log.Warning($"Animator.{op}: no valid controller to play '{name ?? "#" + hash}'", this);
            return -1;
        }
        int s = graph!.StateIndex(hash);
        if (s < 0) Log.Warning($"Animator.{op}: state '{name ?? "#" + hash}' could not be found", this);
        return s;
    }

    public bool IsInTransition(int layer = 0) => next >= 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0) => Info(current, currentTime);

    public AnimatorStateInfo GetNextStateInfo(int layer = 0) => Info(next, nextTime);

    /// <summary>The state playing (the one being left during a crossfade), or "" before the first frame.</summary>
    public string CurrentStateName => Bind() && current >= 0 ? graph!.states[current].name : "";

    AnimatorStateInfo Info(int state, float time)
    {
        if (!Bind() || state < 0) return default;
        var s = graph!.states[state];
        float len = s.Length;
        // The time share is not wrapped, so 3 seconds into a 2 second looping state reports 1.5.
        return new AnimatorStateInfo(s.name, s.hash, time / len, len, s.speed, s.clip?.IsLooping ?? false);
    }

    // ---- running ----------------------------------------------------------------------------------

    bool Bind()
    {
        if (graph is not null) return true;
        if (controller is null || bindFailed) return false;
        // An unusable controller shows up as an InvalidOperationException from Graph. Other
        // exception types pass through to the caller.
        try
        {
            graph = controller.Graph;
        }
        catch (InvalidOperationException ex)
        {
            bindFailed = true;
            Log.Error(ex.Message, this);
            return false;
        }
        values = new float[graph.parameters.Length];
        for (int i = 0; i < values.Length; i++) values[i] = graph.parameters[i].Default;
        current = next = -1;
        return true;
    }

    /// <summary>
    /// Binds the clips of all states up front, not just the playing one, so that channels used only
    /// by other states can also be put back to rest.
    /// </summary>
    void EnsureMixer()
    {
        if (mixer is not null) return;
        mixer = new PoseMixer(Transform);
        foreach (var s in graph!.states)
            if (s.clip is not null) mixer.Bind(s.clip);
    }

    internal void Tick(float scaledDt, float unscaledDt) => Step(updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : scaledDt);

    /// <summary>Advances by some seconds: transitions, then time, then the pose.</summary>
    public void Step(float deltaTime)
    {
        if (!Bind()) return;
        var g = graph!;
        if (current < 0)
        {
            // Without a default state nothing is posed until Play or CrossFade picks one.
            if (g.defaultState < 0) return;
            current = g.defaultState;
            currentTime = 0f;
        }
        // Transitions are tested only outside a crossfade, so conditions can't interrupt a blend.
        // They see the time reached by the previous Step, because the clocks move afterwards.
        if (next < 0) TryTransitions(g);

        float dt = deltaTime * speed;
        currentTime += dt * g.states[current].speed;
        if (next >= 0)
        {
            nextTime += dt * g.states[next].speed;
            // The fade clock follows the animator's speed but not the states' own: at speed 2 a
            // 0.25 second fade takes 0.125 seconds, and at speed 0 it stands still.
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration)
            {
                current = next;
                // Carries the target's clock over, so its motion goes on without a jump when the
                // blend ends.
                currentTime = nextTime;
                next = -1;
            }
        }
        Sample(g);
    }

    void TryTransitions(ControllerGraph g)
    {
        float normalized = currentTime / g.states[current].Length;
        // The first match wins, so list order is priority, and any-state transitions go before the
        // state's own. At most one is taken per Step.
        foreach (var t in g.anyState)
        {
            // Without this check, a condition that stays true would restart the current state
            // again and again.
            if (t.destination == current && !t.canTransitionToSelf) continue;
            if (Holds(t, normalized)) { Take(t); return; }
        }
        foreach (var t in g.states[current].transitions)
        {
            if (Holds(t, normalized)) { Take(t); return; }
        }
    }

    bool Holds(ControllerGraph.Transition t, float normalized)
    {
        // Since the share is unwrapped, an exit time of 0.9 holds from 90 percent of the first
        // pass onward, later loops included.
        if (t.hasExitTime && normalized < t.exitTime) return false;
        // All conditions must hold. An empty list passes, which lets a transition depend on exit
        // time alone.
        foreach (var c in t.conditions)
        {
            float v = values[c.Parameter];
            // Greater and Less are strict. The equality modes compare whole numbers after dropping
            // the fraction, so 2.7 equals 2.
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(ControllerGraph.Transition t)
    {
        // Triggers are used up only when a transition is taken. One whose other conditions failed
        // keeps its trigger pending.
        foreach (var c in t.conditions)
            if (graph!.parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = 0f;
        // No duration means a cut. The Step that called this then advances the new state by its
        // time in the same frame.
        if (t.duration <= 0f)
        {
            current = t.destination;
            currentTime = 0f;
            next = -1;
            return;
        }
        StartFade(t.destination, t.duration);
    }

    /// <summary>
    /// Leaves current untouched, because it keeps playing as the source of the blend. Callers make
    /// sure that it is set and that seconds is above zero.
    /// </summary>
    void StartFade(int destination, float seconds)
    {
        next = destination;
        nextTime = 0f;
        fadeElapsed = 0f;
        fadeDuration = seconds;
    }

    void Sample(ControllerGraph g)
    {
        EnsureMixer();
        var m = mixer!;
        m.Begin();
        var cur = g.states[current];
        if (next >= 0)
        {
            // The two weights add up to 1: 0.1 seconds into a 0.4 second fade, the target gets
            // 0.25 and the old state 0.75.
            float w = fadeDuration > 0f ? System.Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            // A state without a clip adds nothing to the mix. WrapTime gets no mode here, so the
            // clip's own wrap mode applies.
            if (cur.clip is not null) m.Add(cur.clip, cur.clip.WrapTime(currentTime), 1f - w);
            var nxt = g.states[next];
            if (nxt.clip is not null) m.Add(nxt.clip, nxt.clip.WrapTime(nextTime), w);
        }
        else if (cur.clip is not null)
        {
            m.Add(cur.clip, cur.clip.WrapTime(currentTime), 1f);
        }
        // Runs even when no clip was added, so a state without a clip brings the bound channels
        // back to their rest values.
        m.Apply(writeDefaults: true);
    }
}
