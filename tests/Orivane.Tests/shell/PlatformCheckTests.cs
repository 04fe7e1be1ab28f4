/*
 * Checks how the map scene copes with a device that cannot run some of its shaders.
 * RefusedServerScene is given the names of the shaders to refuse before the scene loads, and
 * CheckPlatform reports the result for the weather and the globe separately. A missing wind shader
 * disables a control and tells the user; a missing globe shader only changes a material.
 */
using Orivane.Engine;
using Orivane.Overlays.Wind;
using Orivane.Shell;
using Orivane.Shell.Startup;

namespace Orivane.Tests.Shell;

/// <summary>The map scene on devices that refuse some of its shaders.</summary>
public sealed class PlatformCheckTests
{
    private static Toggle WindToggle => SceneObject.FindIncludingInactive("Layer_layer_wind")!.GetComponent<Toggle>()!;

    private static MeshRenderer SatelliteGlobe => SceneObject.FindIncludingInactive("EarthSatellite")!.GetComponent<MeshRenderer>()!;

    [Fact]
    public void A_device_running_every_shader_keeps_every_look_and_control()
    {
        using var scene = new RefusedServerScene("en");
        var globe = SatelliteGlobe.material!;

        Assert.True(CheckPlatform.Instance!.WeatherSupported());
        Assert.True(CheckPlatform.Instance.AdvancedGlobeSupported());
        Assert.True(WindToggle.IsInteractable());
        Assert.Same(globe, SatelliteGlobe.material);
        Assert.Null(GeoManager.Instance!.messageText);
    }

    [Fact]
    public void Without_the_wind_shader_the_wind_switch_greys_out_ignores_its_key_and_the_user_is_told_once()
    {
        using var scene = new RefusedServerScene("en", WindManager.ShaderName);
        scene.host.Step();

        Assert.False(CheckPlatform.Instance!.WeatherSupported());
        Assert.True(CheckPlatform.Instance.AdvancedGlobeSupported());
        Assert.False(WindToggle.IsInteractable());
        Assert.Equal(LanguageManager.Instance!.GetElement("weather_unsupported"), GeoManager.Instance!.messageText);

        // Closing the box clears messageText, so a second notice would show in the last check. The
        // key is then held for two frames and must neither switch the wind on nor bring the
        // message back.
        GeoManager.Instance.CloseMessageBox();
        scene.host.Headless.SetKey(Key.W, true);
        scene.host.Step(2);
        Assert.False(WindToggle.isOn);
        Assert.Null(GeoManager.Instance.messageText);
    }

    [Fact]
    public void Without_the_globe_shader_the_satellite_globe_wears_a_plain_material_silently()
    {
        using var scene = new RefusedServerScene("en", "map_earth");

        Assert.False(CheckPlatform.Instance!.AdvancedGlobeSupported());
        Assert.Equal("Unlit/Color", SatelliteGlobe.material!.shader.name);
        Assert.Null(GeoManager.Instance!.messageText);
    }
}
