namespace Engine.Rendering;

public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.fogStart"/> to full at <see cref="RenderSettings.fogEnd"/>.</summary>
    Linear,
    Exponential,
    ExponentialSquared,
}
