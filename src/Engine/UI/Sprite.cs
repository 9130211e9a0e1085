using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// What an image shows: a texture, a plain shape, or both. A corner radius (canvas units)
/// rounds the rectangle, so panels and buttons can look rounded without image files.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>The picture, or null for a solid shape in the image's colour.</summary>
    public Texture? texture;
    /// <summary>Rounds the corners; 0 keeps them square, half the short side makes a pill or circle.</summary>
    public float cornerRadius;

    public Sprite() { }

    public Sprite(Texture? texture, float cornerRadius = 0f)
    {
        this.texture = texture;
        this.cornerRadius = cornerRadius;
        Name = texture?.Name ?? (cornerRadius > 0f ? "rounded" : "rectangle");
    }

    public static Sprite Rounded(float cornerRadius) => new(null, cornerRadius);

    public override void OnLoaded()
    {
        if (cornerRadius < 0f || float.IsNaN(cornerRadius))
            throw new FormatException($"sprite '{Name}': cornerRadius must be 0 or more, not {cornerRadius}");
    }
}
