using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.components.placement;

/// <summary>In the editor overlay, a filled and a wire box around the object, turning and scaling with it.</summary>
public class GizDraw : Component
{
    public Color cl = Color.Yellow.WithAlpha(0.3f);
    public Vector3 halfExtents = Vector3.One;
    /// <summary>The box's middle in the object's own space.</summary>
    [ContentField] protected Vector3 center = Vector3.Zero;

    protected override void OnEditorDraw(EditorDrawing draw)
    {
        draw.Color = cl;
        draw.Matrix = Matrix4x4.CreateScale(Transform.LossyScale)
            * Matrix4x4.CreateFromQuaternion(Transform.Rotation)
            * Matrix4x4.CreateTranslation(Transform.TransformPoint(center));
        draw.DrawCube(Vector3.Zero, halfExtents * 2f);
        draw.DrawWireCube(Vector3.Zero, halfExtents * 2f);
    }
}
