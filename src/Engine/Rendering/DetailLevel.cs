namespace Engine.Rendering;

/// <summary>How finely a copy is drawn, by how much of the screen it covers.</summary>
public enum DetailLevel
{
    Full,
    Low,
    /// <summary>For copies a few pixels across: the fewest facets that still read as the shape, lit per corner rather than per pixel.</summary>
    Lowest,
}
