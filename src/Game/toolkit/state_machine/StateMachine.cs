using Engine.Diagnostics;
using Engine.Events;
using Engine.Hosting;
using Engine.Scenes;

namespace Quorvel.StateMachine;

/// <summary>
/// Decides which modules run: enters its idle state on creation, switches when its channel is
/// raised with an object carrying a state, and forwards every frame, physics step and
/// after-frame tick to the current state.
/// </summary>
public class StateMachine : Component, IChannelListener<SceneObject?>
{
    public const string DisplayName = "StateMachine";
    const string IdleObjectName = "idleState";
    const string IdleStateName = "idle";
    const string NewStateName = "New State";

    [ContentField] SceneObjectChannel? ChangeStateEvent = null;
    [ContentField] StateClass? idleState = null;
    [ContentField] StateClass? CurrentState = null;
    [ContentField] List<StateClass?> GameStates = new();

    /// <summary>Authoring: a root "StateMachine" object whose idle state is a child "idleState".</summary>
    public static void CreateAsset()
    {
        // built in one scope, so the machine is created with its idle state already wired
        using var build = World.Current.Lifecycle.BeginBuild();
        var root = new SceneObject(DisplayName);
        var machine = root.AddComponent<StateMachine>();
        var idle = machine.MakeIdleState();
        idle.Transform.SetParent(root.Transform, false);
        machine.idleState = idle.GetComponent<StateClass>();
    }

    /// <summary>Authoring: a new "idleState" object with a state named "idle"; the caller wires it.</summary>
    public SceneObject MakeIdleState()
    {
        var obj = new SceneObject(IdleObjectName);
        obj.AddComponent<StateClass>().StateName = IdleStateName;
        return obj;
    }

    /// <summary>Authoring: a new empty state under the machine.</summary>
    public void NewState()
    {
        var obj = new SceneObject(NewStateName);
        var state = obj.AddComponent<StateClass>();
        GameStates.Add(state);
        obj.Transform.SetParent(Transform, false);
    }

    protected override void OnCreate()
    {
        if (CurrentState.Alive() is null) SetState(idleState);
    }

    protected override void OnEnable() => ChangeStateEvent?.Register(this);

    protected override void OnDisable() => ChangeStateEvent?.Unregister(this);

    void IChannelListener<SceneObject?>.OnChannelRaised(SceneObject? payload) => OnEventRaised(payload);

    public void OnEventRaised(SceneObject? item)
    {
        Log.Info("changing state", this);
        if (item.Alive()?.GetComponent<StateClass>() is { } state) SetState(state);
    }

    // a switch asked for while one is under way (a module raising the channel as it starts)
    // waits for that one to finish, so no module is left started in a state that is not current
    bool switching;
    bool hasPending;
    StateClass? pending;

    /// <summary>Stops the current state's modules, then starts the new state's, in list order.</summary>
    public void SetState(StateClass? state)
    {
        if (!Enabled) return;
        if (switching)
        {
            (pending, hasPending) = (state, true);
            return;
        }
        switching = true;
        try
        {
            while (true)
            {
                if (CurrentState.Alive() is { } old) StartRoutine(old.stop());
                CurrentState = state.Alive();
                if (CurrentState is { } next)
                {
                    if (Trace.Enabled) Trace.Emit("state", ("state", next.StateName), ("machine", SceneObject.Path));
                    StartRoutine(next.start());
                }
                if (!hasPending) break;
                (state, hasPending, pending) = (pending, false, null);
            }
        }
        finally
        {
            switching = false;
        }
    }

    protected override void OnUpdate() => CurrentState.Alive()?.UpdateState();

    protected override void OnPhysicsStep() => CurrentState.Alive()?.FixedUpdateState();

    protected override void OnLateUpdate() => CurrentState.Alive()?.LateUpdateState();
}
