using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Scenes;

namespace Game.components.motion;

/// <summary>
/// A dotted arc from this object towards <see cref="endPoint"/>, placed every physics step.
/// The dots stand in the world on their own, but they are this component's: they show only
/// while it runs and go with it, so a level that switches its aim off or ends leaves no line.
/// </summary>
public class splineMachine : Component
{
    public Transform? endPoint;
    public Transform? midPoint;
    /// <summary>One dot.</summary>
    public SceneObject? prefab;
    public int numberOfPoints = 10;
    /// <summary>Offset of the arc's start from this object.</summary>
    public Vector3 modify;
    [RuntimeOnly] public SceneObject[] points = Array.Empty<SceneObject>();
    public float l = 1f;
    public float m = 0.1f;

    protected override void OnStart()
    {
        int n = Math.Max(0, numberOfPoints);
        if (n > 0 && Require(prefab, nameof(OnStart)) is null) return;
        points = new SceneObject[n];
        for (int i = 0; i < n; i++) points[i] = SceneObject.Instantiate(prefab!, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnEnable()
    {
        // back on: laid out afresh at once, not left where the line was when it went off
        if (points.Length == 0) return;
        Place();
        ShowDots(true);
    }

    protected override void OnDisable() => ShowDots(false);

    protected override void OnDestroy()
    {
        foreach (var dot in points) SceneObject.Destroy(dot.Alive());
        points = Array.Empty<SceneObject>();
    }

    protected override void OnPhysicsStep() => Place();

    void ShowDots(bool on)
    {
        foreach (var dot in points) dot.Alive()?.SetActive(on);
    }

    void Place()
    {
        if (points.Length == 0) return;
        if (Require(endPoint, nameof(OnPhysicsStep)) is not { } end || Require(midPoint, nameof(OnPhysicsStep)) is not { } mid) return;
        var from = Transform.Position + modify;
        var midPos = mid.Position;
        var endPos = end.Position;
        for (int i = 0; i < points.Length; i++)
        {
            var a = MathX.Slerp(midPos, endPos, l * i);
            var b = MathX.Slerp(from, a, m * i);
            if (points[i].Alive() is { } dot) dot.Transform.LocalPosition = b;
        }
    }
}
