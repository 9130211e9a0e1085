/*
 * Checks how RenderSettings turns its fields into the sky colours, ambient colours and fog share
 * that drawing reads. The theories build a settings object directly and need no host. The last
 * test runs two hosts in turn, because RenderSettings.Current belongs to the world of the running
 * host.
 */
using Engine.Math;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderSettingsTests
{
    static readonly Color Top = Color.Blue, Horizon = Color.White, Ground = Color.Gray;

    /// <summary>
    /// The first row sets no skyMode, so it relies on the gradient being the default. In the
    /// second, Ground is set but must be ignored. In the third, the red skyTopColor loses to the
    /// material's two colours.
    /// </summary>
    public static TheoryData<string, RenderSettings, Color, Color> Skies => new()
    {
        { "gradient", new RenderSettings { skyTopColor = Top, skyHorizonColor = Horizon, skyBottomColor = Ground }, Top, Ground },
        { "solid", new RenderSettings { skyMode = SkyMode.SolidColor, skyTopColor = Top, skyBottomColor = Ground }, Top, Top },
        { "skybox material wins", new RenderSettings { skybox = SkyMaterial(), skyTopColor = Color.Red }, Color.Yellow, Color.Green },
    };

    static Material SkyMaterial()
    {
        var m = new Material(Color.Yellow);
        m.SetColor(RenderSettings.GroundColorName, Color.Green);
        return m;
    }

    [Theory]
    [MemberData(nameof(Skies))]
    public void The_sky_comes_from_the_skybox_material_else_the_mode(string why, RenderSettings s, Color top, Color bottom)
    {
        var (t, _, b) = s.Sky;
        Assert.True(t == top && b == bottom, why);
    }

    /// <summary>
    /// Red alone tells the sources apart: 0.5 is ambientLight, 1 and 0 are the ambient sky and
    /// ground colours, 0 and 0.25 are the sky's own top and bottom.
    /// </summary>
    [Theory]
    [InlineData(AmbientMode.Flat, 0.5f, 0.5f)]
    [InlineData(AmbientMode.Custom, 0.5f, 0.5f)]
    [InlineData(AmbientMode.Trilight, 1f, 0f)]
    [InlineData(AmbientMode.Skybox, 0f, 0.25f)]
    public void Ambient_light_follows_its_mode(AmbientMode mode, float skyRed, float groundRed)
    {
        var s = new RenderSettings
        {
            ambientMode = mode,
            ambientLight = new Color(0.5f, 0.5f, 0.5f),
            ambientSkyColor = new Color(1f, 0f, 0f),
            ambientGroundColor = new Color(0f, 0f, 0f),
            skyTopColor = new Color(0f, 0f, 1f),
            skyBottomColor = new Color(0.25f, 0f, 0f),
        };
        var (sky, _, ground) = s.Ambient;
        Assert.Equal(skyRed, sky.R, 4);
        Assert.Equal(groundRed, ground.R, 4);
    }

    /// <summary>
    /// Linear fog runs from 30 to 120, so distance 75 gives (75 - 30) / 90 = 0.5, while 10 and 500
    /// clamp to 0 and 1. Exponential fog gives 1 - e^(-0.01 * 100), about 0.632.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 50f, 0f)]
    [InlineData(true, FogMode.Linear, 10f, 0f)]
    [InlineData(true, FogMode.Linear, 75f, 0.5f)]
    [InlineData(true, FogMode.Linear, 500f, 1f)]
    [InlineData(true, FogMode.Exponential, 100f, 0.632f)]
    public void Fog_thickens_with_distance(bool on, FogMode mode, float distance, float amount)
    {
        var s = new RenderSettings { fog = on, fogMode = mode, fogStart = 30f, fogEnd = 120f, fogDensity = 0.01f };
        Assert.Equal(amount, s.FogAmount(distance), 3);
    }

    [Fact]
    public void Each_world_is_drawn_with_settings_of_its_own()
    {
        RenderSettings first;
        using (var host = new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform()))
        {
            first = RenderSettings.Current;
            // If the two hosts shared settings, this change would still be there in the second
            // one.
            first.ambientMode = AmbientMode.Flat;
            Assert.Same(first, RenderWorld.Of(host.World).Settings);
        }
        using (new Engine.Hosting.GameHost(new Engine.Hosting.HeadlessPlatform()))
        {
            Assert.NotSame(first, RenderSettings.Current);
            Assert.Equal(new RenderSettings().ambientMode, RenderSettings.Current.ambientMode);
        }
    }
}
