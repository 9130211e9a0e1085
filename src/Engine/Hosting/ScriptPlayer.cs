using Engine.Input;

namespace Engine.Hosting;

/// <summary>Plays a pointer script on the fixed clock: each event takes effect at the first frame whose clock has reached its time.</summary>
public sealed class ScriptPlayer
{
    readonly List<PointerEvent> script;
    readonly PointerFeed feed = new();
    int next;

    public ScriptPlayer(IEnumerable<PointerEvent>? script = null) =>
        this.script = script?.OrderBy(e => e.T).ToList() ?? new List<PointerEvent>();

    /// <summary>True once every event has been played.</summary>
    public bool Finished => next >= script.Count;

    /// <summary>Adds an event; it goes after any already scheduled for the same time.</summary>
    public void Schedule(PointerEvent e)
    {
        int i = script.FindIndex(next, s => s.T > e.T);
        script.Insert(i < 0 ? script.Count : i, e);
    }

    public void Play(InputState input, double now, int width, int height)
    {
        while (next < script.Count && script[next].T <= now + 1e-9)
        {
            var e = script[next];
            if (!feed.CanApply(e)) break;
            next++;
            feed.Apply(e, width, height);
        }
        feed.Write(input, now);
    }
}
