namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of a camera at its plane distance; without a camera it acts as an overlay.</summary>
    ScreenSpaceCamera,
}
