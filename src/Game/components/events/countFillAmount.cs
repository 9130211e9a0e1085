using Engine.Diagnostics;
using Engine.Events;
using Engine.Math;
using Engine.Scenes;
using Engine.UI;

namespace Game.components.events;

/// <summary>Fills the own UI image by manager / limit and fires once when it is full.</summary>
public class countFillAmount : Component
{
    public countObj? manager;
    public countObj? limit;
    public EventList onfillFull = new();

    protected override void OnUpdate()
    {
        var image = GetComponent<Image>();
        var value = manager.Alive();
        var full = limit.Alive();
        if (image is null || value is null || full is null)
        {
            Log.Error($"countFillAmount has no {(image is null ? "image on its object" : value is null ? "manager" : "limit")}", this);
            return;
        }
        image.FillAmount = MathX.InverseLerp(0f, full.counter, value.counter);
        if (image.FillAmount >= 1f)
        {
            onfillFull.Invoke();
            // once: enabling the component again resumes the updates
            Enabled = false;
        }
    }
}
