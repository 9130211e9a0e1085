using System.Collections;

namespace Game.components.events;

/// <summary>Fires its list a number of times with a pause after each firing.</summary>
public class customRepeatEvent : customEvent
{
    const float EndlessCount = 10000f;

    /// <summary>Scaled seconds after each firing, read after the firing.</summary>
    public float time;
    /// <summary>Gates the start of a run only; a run in progress goes on.</summary>
    public bool repeatOn = true;

    PauseCache pause;

    // every run body made; an idle one is armed again, so a level that starts its repeats over and
    // over makes nothing. One is made with the level, so the first run in play makes nothing.
    readonly List<Run> runs = new(2);
    // bumped when the object is switched off: the runs out then were stopped with it
    int life;

    public customRepeatEvent() => runs.Add(new Run(this));

    public void SetRepeat(bool b) => repeatOn = b;

    public override void DoEvent() => Begin(EndlessCount);

    public override void DoEvent(float f) => Begin(f);

    protected override void OnDisable()
    {
        // merely disabled, the runs go on
        if (!SceneObject.ActiveInHierarchy) life++;
    }

    void Begin(float count)
    {
        Run? run = null;
        foreach (var r in runs)
            if (r.IsIdle) { run = r; break; }
        if (run is null) runs.Add(run = new Run(this));
        run.Arm(count);
        RunRoutine(run);
    }

    sealed class Run(customRepeatEvent owner) : IEnumerator
    {
        float count;
        int fired;
        bool busy;
        int life;

        public object? Current { get; private set; }

        public bool IsIdle => !busy || life != owner.life;

        public void Arm(float n)
        {
            count = n;
            fired = -1;
            busy = true;
            life = owner.life;
        }

        public bool MoveNext()
        {
            Current = null;
            if (!busy) return false;
            if (fired < 0)
            {
                if (!owner.repeatOn) return busy = false;
                fired = 0;
            }
            if (!(fired < count)) return busy = false;
            fired++;
            try { owner.Event.Invoke(); }
            catch { busy = false; throw; }
            Current = owner.pause.For(owner.time);
            return true;
        }

        public void Reset() => fired = -1;
    }
}
