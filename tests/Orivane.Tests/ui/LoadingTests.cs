/*
 * Tests how the loading overlay appears, reports progress and goes away. The constructor loads the
 * real loading scene and takes the overlay from its static instance; tests then count frames on
 * the host, checking shortly before and shortly after a deadline. Some set the game clock to 0 to
 * show that the overlay runs on real time, so Dispose has to restore that shared scale. The last
 * test goes through LoadingScreenManager and follows a whole change of scene.
 */
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>The loading overlay on the loading scene as it is built, on a headless host at 60 frames a second.</summary>
public sealed class LoadingTests : IDisposable
{
    /// <summary>
    /// Frames in a second, so durations below are written as multiples of it.
    /// </summary>
    private const int Second = 60;

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly Loading _loading;

    public LoadingTests()
    {
        GameScenes.RegisterLoading();
        SceneManager.LoadSceneNow(GameScenes.Loading);
        _host.Step();
        _loading = Loading.Instance!;
    }

    public void Dispose()
    {
        // The scale is static and would leave the clock stopped for tests run later.
        GameTime.timeScale = 1f;
        _host.Dispose();
    }

    private Component[] FullParts => [_loading.loadingBGFirst!, _loading.loadingBGSecond!, _loading.title!];

    private Component[] SplashParts =>
        [_loading.loadingSplashRaw!, _loading.loadingSplashLogoRaw!, _loading.percent!, _loading.step!];

    /// <summary>
    /// Asks for the whole chain of parents, so a part under a hidden overlay counts as not shown.
    /// </summary>
    private static bool Shown(Component part) => part.sceneObject.activeInHierarchy;

    [Fact]
    public void An_instant_overlay_is_the_splash_and_the_wheel_and_leaves_two_seconds_later_even_with_the_clock_stopped()
    {
        Assert.False(_loading.IsShown);
        GameTime.timeScale = 0f;

        _loading.Show(true);
        // 115 frames, five short of the two seconds; the ten steps further down pass the deadline
        // at 125. The margin keeps the test off the exact frame.
        _host.Step(2 * Second - 5);

        Assert.True(_loading.IsShown);
        Assert.All(SplashParts, part => Assert.True(Shown(part)));
        Assert.True(Shown(_loading.loadingWheelRaw!));
        Assert.All(FullParts, part => Assert.False(Shown(part)));
        _host.Step(10);
        Assert.False(_loading.IsShown);
        // Each part must be switched off itself, not just hidden by its parent, so that the next
        // overlay can turn on only those it needs.
        Assert.All([.. SplashParts, .. FullParts, _loading.loadingWheelRaw!], part => Assert.False(part.sceneObject.activeSelf));
    }

    [Fact]
    public void A_full_overlay_stays_until_it_is_hidden_or_finished()
    {
        _loading.Show(false);
        // Well past the two seconds after which an instant overlay would have left.
        _host.Step(5 * Second);
        Assert.True(_loading.IsShown);
        Assert.All([.. SplashParts, .. FullParts, _loading.loadingWheelRaw!], part => Assert.True(Shown(part)));

        // The argument is the delay in seconds: still up after 55 frames, gone after 65.
        _loading.Finish(1f);
        _host.Step(Second - 5);
        Assert.True(_loading.IsShown);
        _host.Step(10);
        Assert.False(_loading.IsShown);

        // Hidden, it comes back whole but for the wheel, which only an instant overlay brings back.
        _loading.Show(false);
        Assert.All(FullParts, part => Assert.True(Shown(part)));
        Assert.False(Shown(_loading.loadingWheelRaw!));
        _loading.Hide();
        Assert.False(_loading.IsShown);
    }

    [Fact]
    public void Showing_an_overlay_already_up_changes_nothing_and_hiding_forgets_a_pending_finish()
    {
        _loading.Show(false);
        _loading.setStep("Chargement");
        _loading.Show(true);
        // Had the second Show turned this into an instant overlay, it would be gone after two of
        // these three seconds.
        _host.Step(3 * Second);
        Assert.True(_loading.IsShown);
        Assert.Equal("Chargement", _loading.step!.text);
        Assert.All(FullParts, part => Assert.True(Shown(part)));

        _loading.Hide();
        _loading.Show(true);
        _host.Step(Second);
        // The instant overlay had one second left. If hiding did not cancel its finish, the full
        // overlay shown next would vanish a second later.
        _loading.Hide();
        _loading.Show(false);
        // The step text of the earlier overlay must not reappear in the new one.
        Assert.Equal("", _loading.step.text);
        _host.Step(3 * Second);
        Assert.True(_loading.IsShown);
    }

    [Theory]
    [InlineData(42.4f, "42%", 0.424f)]
    [InlineData(99.6f, "100%", 0.996f)]
    [InlineData(0f, "0%", 0f)]
    public void The_percent_reads_whole_and_the_bar_takes_the_fraction(float progress, string text, float bar)
    {
        // The text is rounded while the bar keeps the exact share: 99.6 reads 100% with the bar at
        // 0.996.
        _loading.setPercent(progress);
        Assert.Equal(text, _loading.percent!.text);
        Assert.Equal(bar, _loading.loadslider!.value, 4);
    }

    [Fact]
    public void The_wheel_turns_fifty_degrees_a_second_clockwise_in_real_time()
    {
        GameTime.timeScale = 0f;
        float before = _loading.loadingWheel!.localEulerAngles.Z;
        _host.Step(Second);
        // Angles may wrap at 360, so the difference is folded into -180 to 180: a turn from 0 to
        // 310 comes out as -50.
        Assert.Equal(-50f, Math.IEEERemainder(_loading.loadingWheel.localEulerAngles.Z - before, 360.0), 0.1);
    }

    [Fact]
    public void A_second_overlay_leaves_and_the_first_stays_the_one()
    {
        var second = new SceneObject("Loading 2").AddComponent<Loading>();
        _host.Step();
        Assert.True(second.isDestroyed);
        Assert.Same(_loading, Loading.Instance);
    }

    [Fact]
    public void An_overlay_built_instant_finishes_by_itself()
    {
        // The overlay of the scene has to be gone first, or the new one would be destroyed as a
        // second.
        SceneObject.Destroy(_loading.sceneObject);
        _host.Step();
        var root = new SceneObject("Instant");
        var overlay = new SceneObject("Overlay", root);
        var instant = root.AddComponent<Loading>();
        instant.overlay = overlay;
        // Both fields are set before the next step, so the component finds them when the host
        // first runs it.
        instant._instant = true;
        _host.Step(2 * Second + 5);
        Assert.False(instant.IsShown);
    }

    [Fact]
    public void Between_two_scenes_the_overlay_shows_the_targets_title_and_its_load_to_the_full_percent()
    {
        const int Target = 40;
        // The target scene builds a single named object, whose presence tells that the change is
        // complete.
        SceneManager.Register(Target, "target", _ => new SceneObject("Target"));
        LoadingScreenManager.LoadScene(Target, "ORIVANE 2016", "");
        _host.Step(2);
        var loading = Loading.Instance!;
        // The loading scene was loaded afresh, so the overlay kept by the constructor is no longer
        // the one to look at.
        Assert.NotSame(_loading, loading);
        Assert.True(loading.IsShown);
        Assert.Equal("ORIVANE 2016", loading.title!.text);

        // Waits at most 120 frames, as the number of frames a load takes is not fixed. Full
        // percent has to be seen before the target scene takes over.
        Assert.True(_host.StepUntil(() => loading.percent!.text == "100%", 120));
        Assert.Equal(1f, loading.loadslider!.value);
        Assert.True(_host.StepUntil(() => SceneObject.Find("Target") is not null, 120));
    }
}
