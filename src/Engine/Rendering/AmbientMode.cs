namespace Engine.Rendering;

/// <summary>Where the ambient light comes from.</summary>
public enum AmbientMode
{
    /// <summary>From the sky's colours.</summary>
    Skybox,
    /// <summary>Three colours: sky above, equator, ground below.</summary>
    Trilight,
    /// <summary>One colour: <see cref="RenderSettings.ambientLight"/>.</summary>
    Flat,
    /// <summary>Treated as flat: <see cref="RenderSettings.ambientLight"/>.</summary>
    Custom,
}
