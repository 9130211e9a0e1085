/*
 * IncreaseBlend tweens integerRange and OnUpdate copies it to the mesh, while OnStart seeds it
 * with the mesh's own weight so that the first copy changes nothing.
 */
using Engine.Events;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.player;

/// <summary>Blends one shape of a skinned mesh up to full and tells when it got there.</summary>
public class skinnedRenderChanger : Component
{
    public const float FullWeight = 100f;

    public SkinnedMeshRenderer skinnedMeshRenderer = null!;
    public int blendNumber;
    [RuntimeOnly] public float integerRange;
    public float timeRequired = 0.5f;
    public EventList EndEvent = new();

    protected override void OnStart() => integerRange = skinnedMeshRenderer.GetBlendShapeWeight(blendNumber);

    /// <summary>
    /// Runs without a tween too, so a weight set elsewhere on this shape is overwritten.
    /// </summary>
    protected override void OnUpdate() => skinnedMeshRenderer.SetBlendShapeWeight(blendNumber, integerRange);

    /// <summary>
    /// Starting at 40, the remaining 60 take the whole timeRequired.
    /// </summary>
    public void IncreaseBlend() =>
        Tweens.To(this, static s => s.integerRange, static (s, v) => s.integerRange = v, FullWeight, timeRequired)
            .OnComplete(static s => s.EndEvent.Invoke(), this);
}
