using Engine.Events;
using Engine.Scenes;

namespace Game.components.motion;

/// <summary>Watches the progress of a <see cref="myTween"/> and fires lists at fractions of it.</summary>
public class tweenPercentEvent : Component
{
    public myTween? MyTween;
    /// <summary>Time fraction of the watched tween's current loop, 0 when it runs no tween.</summary>
    [RuntimeOnly] public float DonePercent;
    public List<percentEventClass> percentEventList = new();

    public class percentEventClass
    {
        /// <summary>A fraction from 0 to 1.</summary>
        public float percent;
        public EventList percentEvent = new();
    }

    protected override void OnUpdate()
    {
        var watched = MyTween.Alive();
        if (watched is not null && watched.thisTween.IsActive)
        {
            DonePercent = watched.thisTween.LegFraction;
            CheckChange();
        }
        else DonePercent = 0f;
    }

    /// <summary>Fires every entry at or below the progress; no edge detection, so again on every call.</summary>
    public void CheckChange()
    {
        for (int i = 0; i < percentEventList.Count; i++)
        {
            var e = percentEventList[i];
            if (e is not null && DonePercent >= e.percent) e.percentEvent.Invoke();
        }
    }
}
