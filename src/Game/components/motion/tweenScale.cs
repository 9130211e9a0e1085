using Engine.Events;
using Engine.Scenes;
using Engine.Tweening;
using Game.components.events;

namespace Game.components.motion;

/// <summary>Scales <see cref="Player"/> uniformly, looping (for ever by default).</summary>
public class tweenScale : myTween
{
    public SceneObject? Player;
    public float Scale;
    public float duration = 1f;
    public LoopType loopType = LoopType.Restart;
    public int loops = -1;
    /// <summary>Objects taken out from under this object while a counter-driven scale runs.</summary>
    public SceneObject?[] ScalingExclude = Array.Empty<SceneObject?>();
    public EventList startEvent = new();
    public EventList EndEvent = new();

    public void DoScale()
    {
        startEvent.Invoke();
        if (IsBusy || Missing(Player, "Player", "DoScale")) return;
        Track(Start(Scale), EndEvent);
    }

    public void DoScale(SceneObject? g)
    {
        Player = g;
        DoScale();
    }

    /// <summary>Scales to the counter's value; the excluded objects sit beside this object until the scale completes.</summary>
    public void DoScale(countObj? c)
    {
        startEvent.Invoke();
        const string op = "DoScale(countObj)";
        if (IsBusy || Missing(c, "the counter", op) || Missing(Player, "Player", op)) return;
        var parent = Transform.Parent;
        foreach (var e in ScalingExclude)
            e.Alive()?.Transform.SetParent(parent, true);
        var t = Start(c!.counter);
        Track(t, EndEvent);
        t.OnComplete(static (tweenScale s) => s.Readmit(), this);
    }

    /// <summary>Scales by a factor of the present local x scale.</summary>
    public void DoScaleParcentt(float p)
    {
        if (Player.Alive() is { } player) Scale = player.Transform.LocalScale.X * p;
        DoScale();
    }

    /// <summary>Kills the running scale without completing it: no end event.</summary>
    public void DestroyTween()
    {
        thisTween.Kill(false);
        thisTween = default;
    }

    Tween Start(float target) => Player!.Transform.ScaleTo(target, duration).SetLoops(loops, loopType);

    void Readmit()
    {
        foreach (var e in ScalingExclude)
            e.Alive()?.Transform.SetParent(Transform, true);
        Finish();
    }
}
