using System.Collections;
using Engine.Scenes;

namespace Quorvel.StateMachine;

/// <summary>A state of the state machine: routines to start and stop it, and the three ticks.</summary>
public abstract class State : Component
{
    public virtual IEnumerator start()
    {
        yield break;
    }

    public virtual IEnumerator stop()
    {
        yield break;
    }

    public virtual IEnumerator StartEvents()
    {
        yield break;
    }

    public virtual void UpdateState() { }

    public virtual void FixedUpdateState() { }

    public virtual void LateUpdateState() { }
}
