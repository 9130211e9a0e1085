namespace Engine.Tweening;

/// <summary>How a path tween turns its mover to look ahead along the path.</summary>
public enum PathOrientation : byte
{
    /// <summary>The rotation is left alone.</summary>
    None,
    /// <summary>Forward (+z) points at the look-ahead point, up leaning to world up.</summary>
    Full3D,
    /// <summary>Turns about the vertical axis only; the path is seen from above.</summary>
    TopDown2D,
    /// <summary>Turns about the z axis only, so the mover's right (+x) follows the path in the x-y plane.</summary>
    SideScroller2D,
}
