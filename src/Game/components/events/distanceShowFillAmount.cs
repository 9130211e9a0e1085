using System.Collections;
using Engine.Diagnostics;
using Engine.Events;
using Engine.Scenes;
using Engine.UI;

namespace Game.components.events;

/// <summary>A distance read-out driven by a fill bar: the bar's fill is the published progress.</summary>
public class distanceShowFillAmount : distanceShow
{
    public Image? fillImage;
    /// <summary>Fill added per step.</summary>
    public float fillSpeed;
    /// <summary>Scaled seconds between steps.</summary>
    public float fillStep;
    public EventList endEvent = new();

    PauseCache pause;

    // replaces the distance step; the start step of the base still runs
    protected override void OnUpdate()
    {
        if (Require(fillImage, nameof(OnUpdate)) is not { } image) return;
        Completed = image.FillAmount;
        if (Completed >= 1f) endEvent.Invoke();
    }

    public void SetFillAmount(float f)
    {
        if (Require(fillImage, nameof(SetFillAmount)) is not { } image) return;
        StartRoutine(Fill(image, f));
    }

    IEnumerator Fill(Image image, float f)
    {
        // steps while at or below f, so the bar ends one step past it
        float c = image.FillAmount;
        while (c <= f)
        {
            c += fillSpeed;
            image.FillAmount = c;
            yield return pause.For(fillStep);
        }
    }
}
