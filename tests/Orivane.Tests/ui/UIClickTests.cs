/*
 * Drives simulated pointer input through a headless player scene and checks what the interface
 * makes of it, once as a desktop page and once as a phone's web page. Each case builds its own
 * scene and disposes it at the end, so no state passes between cases. Input set on the headless
 * host is acted on when the scene steps, so a change that must be noticed separately needs a step
 * of its own.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Tests.Scenes;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>The pointer relays of an interface element, on the desktop and on a phone's web page.</summary>
public sealed class UIClickTests
{
    /// <summary>
    /// Has to lie outside the probe's 60 by 60 square, or the final move would relay no exit.
    /// </summary>
    private static readonly Vector2 Away = new(700f, 420f);

    /// <summary>A press and release of <paramref name="button"/> on a probe element, then leaving it: the events relayed, in order.</summary>
    [Theory]
    [InlineData(false, 0, "enter down up exit")]
    [InlineData(true, 0, "enter down down up exit")] // the release is dropped; the tap plays both
    [InlineData(false, 1, "enter exit")] // a right press is no press of the element
    [InlineData(true, 1, "enter exit")]
    public void Relays_the_primary_button_and_a_tap_on_a_phone(bool mobileWeb, int button, string expected)
    {
        using var scene = new PlayerSceneHost(new SceneOptions { mobileWeb = mobileWeb }, width: 1600, height: 900);
        var probe = UIFactory.CreateImage("Probe", SceneObject.Find(SceneSettings.PlayerInterfaceRoot)!, Color.white);
        probe.rectTransform.anchorMin = probe.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        probe.rectTransform.sizeDelta = new Vector2(60f, 60f);
        var click = probe.sceneObject.AddComponent<UIClick>();
        var seen = new List<string>();
        click._eventPointerEnter.AddListener(() => seen.Add("enter"));
        click._eventDown.AddListener(() => seen.Add("down"));
        click._eventUp.AddListener(() => seen.Add("up"));
        click._eventPointerExit.AddListener(() => seen.Add("exit"));
        // Lets the scene run once with the new element before its screen rectangle is read for the
        // pointer's target.
        scene.host.Step();

        scene.host.Headless.MovePointer(probe.rectTransform.screenRect.center);
        scene.host.Step();
        // Press and release get a step each; set within a single step, the press would already be
        // undone when the scene looked at the button.
        scene.host.Headless.SetButton(button, true);
        scene.host.Step();
        scene.host.Headless.SetButton(button, false);
        scene.host.Step();
        scene.host.Headless.MovePointer(Away);
        scene.host.Step();

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_timeline_holds_the_clock_only_until_release(bool mobileWeb)
    {
        using var scene = new PlayerSceneHost(new SceneOptions { mobileWeb = mobileWeb }, width: 1600, height: 900);
        // The rectangle is that of the handle's parent, not of the handle, so the target does not
        // depend on where the handle currently stands.
        var track = SceneObject.Find("Timeline")!.GetComponent<Slider>()!.handleRect!.transform.parent!.sceneObject.GetComponent<RectTransform>()!.screenRect;
        var clock = TimeManager.instance!;

        scene.host.Headless.MovePointer(track.xMin + track.width / 4f, track.center.Y);
        scene.host.Headless.SetButton(0, true);
        scene.host.Step();
        Assert.True(clock.isSliding);
        // The release alone ends the hold: the pointer stays on the track, so leaving it cannot be
        // what clears isSliding.
        scene.host.Headless.SetButton(0, false);
        scene.host.Step();

        Assert.False(clock.isSliding);
    }
}
