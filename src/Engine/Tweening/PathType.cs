namespace Engine.Tweening;

public enum PathType : byte
{
    /// <summary>Straight segments between the waypoints.</summary>
    Linear,
    /// <summary>A smooth curve through every waypoint.</summary>
    CatmullRom,
    /// <summary>
    /// Cubic Bézier segments. With a multiple of three waypoints they are read as
    /// (first handle, second handle, segment end) triples; otherwise the handles are
    /// made smooth automatically.
    /// </summary>
    CubicBezier,
}
