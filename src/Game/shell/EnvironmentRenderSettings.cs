using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.shell;

/// <summary>A level's sky and ambient light.</summary>
public sealed class EnvironmentRenderSettings : Asset
{
    public Material? skyBox;
    public AmbientMode ambianceMode = AmbientMode.Skybox;
    public Color ambianceColor = Color.White;

    /// <summary>Applies the sky and ambient light; without a sky material nothing changes.</summary>
    public void SetMats()
    {
        if (skyBox is null) return;
        var settings = RenderSettings.Current;
        settings.skybox = skyBox;
        settings.ambientMode = ambianceMode;
        settings.ambientLight = ambianceColor;
    }
}
