namespace Engine.Rendering;

/// <summary>How a surface mixes with what is behind it.</summary>
public enum SurfaceMode
{
    Opaque,
    /// <summary>Alpha blended, drawn after the opaque surfaces, far to near.</summary>
    Transparent,
    /// <summary>Adds its colour (glows, sparks).</summary>
    Additive,
}
