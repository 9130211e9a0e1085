using System.Numerics;
using Engine.Math;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Sky, ambient light, sun and fog of what is on screen. <see cref="Current"/> is what the
/// platform draws the current world with; levels swap the sky and ambient light in and out of it.
/// A skybox material, when set, gives the sky its colours: its main colour is the top,
/// "_HorizonColor" and "_GroundColor" (when present) the horizon and bottom.
/// </summary>
public sealed class RenderSettings : Asset
{
    public const string HorizonColorName = "_HorizonColor";
    public const string GroundColorName = "_GroundColor";

    /// <summary>The current world's settings (<see cref="RenderWorld.Settings"/>).</summary>
    public static RenderSettings Current
    {
        get => RenderWorld.Current.Settings;
        set => RenderWorld.Current.Settings = value;
    }

    public SkyMode skyMode = SkyMode.Gradient;
    public Material? skybox;
    public Color skyTopColor = new(0.36f, 0.6f, 0.92f);
    public Color skyHorizonColor = new(0.75f, 0.86f, 0.96f);
    public Color skyBottomColor = new(0.55f, 0.55f, 0.6f);

    public AmbientMode ambientMode = AmbientMode.Skybox;
    public Color ambientLight = new(0.4f, 0.4f, 0.45f);
    public Color ambientSkyColor = new(0.5f, 0.6f, 0.75f);
    public Color ambientEquatorColor = new(0.4f, 0.42f, 0.45f);
    public Color ambientGroundColor = new(0.25f, 0.24f, 0.22f);
    public float ambientIntensity = 1f;

    /// <summary>Direction the sunlight travels in world space.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public float sunIntensity = 1f;
    public bool shadows = true;

    public bool fog;
    public FogMode fogMode = FogMode.Linear;
    public Color fogColor = new(0.75f, 0.86f, 0.96f);
    public float fogStart = 30f;
    public float fogEnd = 120f;
    public float fogDensity = 0.01f;

    /// <summary>The sky's three colours, top to bottom; all the same for a solid sky.</summary>
    public (Color top, Color horizon, Color bottom) Sky
    {
        get
        {
            if (skybox is { } m)
            {
                var top = m.color;
                var horizon = m.HasColor(HorizonColorName) ? m.GetColor(HorizonColorName) : top;
                var bottom = m.HasColor(GroundColorName) ? m.GetColor(GroundColorName) : horizon;
                return (top, horizon, bottom);
            }
            return skyMode == SkyMode.SolidColor ? (skyTopColor, skyTopColor, skyTopColor) : (skyTopColor, skyHorizonColor, skyBottomColor);
        }
    }

    /// <summary>Ambient light from above, at the horizon and from below, intensity applied.</summary>
    public (Color sky, Color equator, Color ground) Ambient
    {
        get
        {
            (Color s, Color e, Color g) = ambientMode switch
            {
                AmbientMode.Skybox => Sky,
                AmbientMode.Trilight => (ambientSkyColor, ambientEquatorColor, ambientGroundColor),
                _ => (ambientLight, ambientLight, ambientLight),
            };
            float k = ambientIntensity;
            return (Scale(s, k), Scale(e, k), Scale(g, k));
        }
    }

    static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>How much fog covers a point at this distance: 0 clear, 1 fully fogged.</summary>
    public float FogAmount(float distance)
    {
        if (!fog) return 0f;
        return fogMode switch
        {
            FogMode.Linear => fogEnd > fogStart ? MathX.Clamp01((distance - fogStart) / (fogEnd - fogStart)) : (distance >= fogEnd ? 1f : 0f),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
    }
}
