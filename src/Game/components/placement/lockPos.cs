using System.Numerics;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>After every frame, sits where its target is, and turns with it when <see cref="lockRot"/> is set.</summary>
public class lockPos : Component
{
    Vector3 startpos;
    public Transform? T;
    public bool lockRot;

    protected override void OnStart() => startpos = Transform.Position;

    protected override void OnLateUpdate()
    {
        if (T.Alive() is not { } t) return;
        Transform.Position = t.Position;
        if (lockRot) Transform.Rotation = t.Rotation;
    }

    public void SetPos(Transform? R) => T = R;
}
