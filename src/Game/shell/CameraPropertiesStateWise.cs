using System.Numerics;
using Engine.Scenes;

namespace Game.shell;

/// <summary>One camera state: the objects to frame and the offset from their centre.</summary>
public sealed class CameraPropertiesStateWise
{
    public string stateName = "";
    public List<Transform> targets = new();
    public Vector3 offset;

    public CameraPropertiesStateWise() { }

    public CameraPropertiesStateWise(List<Transform> targets, Vector3 offset)
    {
        this.targets = targets;
        this.offset = offset;
    }
}
