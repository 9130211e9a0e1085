using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using EngineInput = Engine.Input.Input;

namespace Game.shell;

/// <summary>A hand under the pointer while the primary button is held, on every platform but Android phones.</summary>
public class HandTut : Component
{
    public const string AndroidPlatform = "Android";
    public const float HideDelay = 0.3f;

    public SceneObject hand = null!;
    [RuntimeOnly] public Image? handImage;

    // when the hides asked for by releases fall due, in scaled seconds: one per release, as
    // DisableHand would, but a tap makes no routine and so no garbage
    readonly List<double> hides = new();

    protected override void OnStart()
    {
        handImage = hand.GetComponent<Image>();
        hand.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (EngineInput.Platform == AndroidPlatform) return;
        if (EngineInput.GetMouseButton(0))
        {
            var m = EngineInput.MousePosition;
            hand.Transform.Position = new Vector3(m.X, m.Y, 0f);
            hand.SetActive(true);
        }
        double now = SceneObject.World.Clock.Time;
        if (EngineInput.GetMouseButtonUp(0)) hides.Add(now + HideDelay);
        for (int i = hides.Count - 1; i >= 0; i--)
        {
            if (hides[i] > now) continue;
            hides.RemoveAt(i);
            hand.SetActive(false);
        }
    }

    public IEnumerator DisableHand()
    {
        yield return Wait.Seconds(HideDelay);
        hand.SetActive(false);
    }
}
