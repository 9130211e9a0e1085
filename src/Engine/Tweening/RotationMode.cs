namespace Engine.Tweening;

public enum RotationMode : byte
{
    /// <summary>The shortest way between the two orientations.</summary>
    Shortest,
    /// <summary>The Euler angles are interpolated as numbers, so 0 to 720 turns twice.</summary>
    Beyond360,
}
