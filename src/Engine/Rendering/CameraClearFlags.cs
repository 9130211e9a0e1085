namespace Engine.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings.Current"/>.</summary>
    Skybox,
    SolidColor,
    /// <summary>Only the depth: draws over the cameras before it.</summary>
    Depth,
    Nothing,
}
