using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Quorvel.modules;

/// <summary>Moves one UI coin along the straight line to its target, a share of the way per frame.</summary>
public class CoinModuleBridge : Component
{
    public SceneObject? target;
    /// <summary>Progress of the flight, 0 to 1.</summary>
    public float offset;
    Vector3 start;
    CoinsModule? _listener;

    public void Initialize(CoinsModule module)
    {
        _listener = module;
        start = Transform.Position;
        target = module.targetForUI;
        offset = 0f;
        SceneObject.Destroy(SceneObject, module.DestroyTime);
    }

    protected override void OnUpdate()
    {
        if (_listener.Alive() is not { } module) return;
        if (target.Alive() is { } t)
            Transform.Position = start + (t.Transform.Position - start) * MathX.Clamp01(offset);
        offset += module.slideTime;
    }
}
