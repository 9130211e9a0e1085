using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.Timing;
using Input = Engine.Input.Input;

namespace Game.components.events;

/// <summary>Two presses on the object within a second fire swapEvent2 and swapEvent1 in turn.</summary>
public class DoubleClickMachine : Component
{
    float clicked;
    float clicktime;
    float clickdelay = 1f;
    bool swap;

    public EventList swapEvent1 = new();
    public EventList swapEvent2 = new();

    protected override void OnPointerDown()
    {
        if (!DoubleClick()) return;
        Log.Info("double clicked", this);
        if (swap)
        {
            swapEvent1.Invoke();
            swap = false;
        }
        else
        {
            swapEvent2.Invoke();
            swap = true;
        }
    }

    bool DoubleClick()
    {
        float now = Time.TimeSinceStart;
        if (Input.GetMouseButtonDown(0))
        {
            clicked++;
            if (clicked == 1) clicktime = now;
        }
        if (clicked > 1 && now - clicktime < clickdelay)
        {
            clicked = 0;
            clicktime = 0;
            return true;
        }
        // a late second press starts over: the next press is a first one again
        if (clicked > 2 || now - clicktime > 1f) clicked = 0;
        return false;
    }
}
