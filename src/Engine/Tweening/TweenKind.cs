namespace Engine.Tweening;

/// <summary>What a tween writes; picks the branch of <see cref="TweenWriter"/>.</summary>
internal enum TweenKind : byte
{
    Interval,
    Float, Vector2, Vector3, Color, Alpha, FloatValue,
    Position, LocalPosition, PositionAxis, LocalPositionAxis,
    Scale, ScaleAxis,
    Rotation, LocalRotation, RotationEuler, LocalRotationEuler, RotateBySelf, RotateByWorld, TurnToward,
    Jump, LocalJump,
    Path, LocalPath,
    Text,
    Sequence,
}
