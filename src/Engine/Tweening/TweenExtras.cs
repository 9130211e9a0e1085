using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The parts of a tween the frame loop rarely touches (callbacks, identity, kind-specific
/// data), kept apart from <see cref="TweenCore"/> so the per-frame data of many tweens stays
/// small and close together in memory.
/// </summary>
internal sealed class TweenExtras
{
    internal readonly TweenEngine engine;
    internal readonly SequenceData? seq;

    internal Vector4 to;         // the end value as given; read when the tween starts
    internal float easeAmount, easePeriod;
    internal Delegate? getter;
    internal object? target;
    internal object? id;
    internal EaseCurve? curve;
    internal Func<float, float>? easeFunction;
    internal float delay;
    internal bool speedBased, relative;
    internal Quaternion baseRotation;
    internal Vector3 up;
    internal float jumpHeight;
    internal int jumpCount;
    internal PathData? path;     // kept across reuse so path tweens do not allocate
    internal TextData? text;

    internal TweenCallback onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal TweenExtras(TweenEngine engine, bool sequence)
    {
        this.engine = engine;
        if (sequence) seq = new SequenceData();
    }

    internal void Reset()
    {
        to = default;
        easeAmount = easePeriod = 0f;
        getter = null;
        target = null;
        id = null;
        curve = null;
        easeFunction = null;
        delay = 0f;
        speedBased = relative = false;
        baseRotation = Quaternion.Identity;
        up = Vector3.UnitY;
        jumpHeight = 0f;
        jumpCount = 0;
        path?.Clear();
        text?.Clear();
        seq?.Clear();
        onStart.Clear();
        onUpdate.Clear();
        onStepComplete.Clear();
        onComplete.Clear();
        onKill.Clear();
    }
}
