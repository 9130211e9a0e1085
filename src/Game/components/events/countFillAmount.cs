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
        if (image is null)
        {
            ReportMissing(nameof(OnUpdate), "the object's image");
            return;
        }
        if (Require(manager, nameof(OnUpdate)) is not { } value || Require(limit, nameof(OnUpdate)) is not { } full) return;
        image.FillAmount = MathX.InverseLerp(0f, full.counter, value.counter);
        if (image.FillAmount >= 1f)
        {
            onfillFull.Invoke();
            // once: enabling the component again resumes the updates
            Enabled = false;
        }
    }
}
