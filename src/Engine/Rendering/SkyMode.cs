namespace Engine.Rendering;

public enum SkyMode
{
    /// <summary>Top, horizon and bottom colours blended vertically.</summary>
    Gradient,
    /// <summary>One colour.</summary>
    SolidColor,
}
