/*
 * Checks two shell services that act on elapsed time. PerformanceManager gathers frame times into
 * windows of about ten seconds and judges each as a whole, changing the billboard rate, the
 * globe's material, the map's density and the stored antialiasing setting. CustomGarbageManager
 * puts off clean-ups while requests keep coming. Most monitor tests feed frames straight in
 * through AddFrame, while the others run the host's frame loop through Wait.
 */
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Tests.Shell;

/// <summary>The frame-time monitor's judgements of whole windows, and the debounced clean-ups.</summary>
public sealed class PerformanceTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly PerformanceManager _performance;
    private readonly CustomGarbageManager _garbage;

    public PerformanceTests()
    {
        var holder = new SceneObject("Shell");
        _performance = holder.AddComponent<PerformanceManager>();
        _garbage = holder.AddComponent<CustomGarbageManager>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>One window (just over ten seconds) of frames this long.</summary>
    private void Window(float frame)
    {
        // The loop goes past the limit by at most one frame, so each call completes one window: at
        // 0.03 s and a limit of 10 s it adds 334 frames, or 10.02 s.
        for (float spent = 0f; spent <= _performance._timeMaxDuringAnalyzing; spent += frame)
            _performance.AddFrame(frame);
    }

    /// <summary>
    /// The rate starts at 4. Windows of 0.03, 0.03 and 0.08 s frames take it to 2, 1 and back to 2;
    /// 0.03, 0.08 and 0.08 take it to 2, 4 and 4, as it never leaves the range.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.03f }, 2)]
    [InlineData(new[] { 0.03f, 0.03f }, 1)]
    [InlineData(new[] { 0.03f, 0.03f, 0.03f }, 1)]
    [InlineData(new[] { 0.03f, 0.03f, 0.08f }, 2)]
    [InlineData(new[] { 0.03f, 0.08f, 0.08f }, 4)]
    [InlineData(new[] { 0.08f, 0.08f }, 4)]
    public void Fast_windows_halve_the_billboard_rate_and_slow_ones_double_it_within_1_to_4(float[] windows, int rate)
    {
        foreach (float frame in windows)
            Window(frame);
        Assert.Equal(rate, _performance.BillboardFramerate);
    }

    [Fact]
    public void A_reset_restores_the_rate_and_empties_the_window()
    {
        Window(0.03f);
        for (int i = 0; i < 200; i++)
            _performance.AddFrame(0.03f);
        // Without the reset, the 6 s before it and the 6 s after it would add up to 12 s, complete
        // a window and halve the rate.
        _performance.Reset();
        Assert.Equal(4, _performance.BillboardFramerate);
        for (int i = 0; i < 200; i++)
            _performance.AddFrame(0.03f);
        Assert.Equal(4, _performance.BillboardFramerate); // 6 s: no window judged yet
    }

    [Fact]
    public void A_too_slow_window_on_the_globe_gives_it_the_cheaper_material_once()
    {
        var earth = new SceneObject("EarthSatellite").AddComponent<MeshRenderer>();
        var costly = new Material(new Shader("costly", "", "")) { name = "costly" };
        var cheaper = new Material(new Shader("cheaper", "", "")) { name = "cheaper" };
        earth.material = costly;
        _performance.SetGlobe(earth, cheaper);

        Window(0.09f);
        Assert.Same(costly, earth.material); // slow for billboards, not too slow
        Window(0.2f);
        Assert.Same(cheaper, earth.material);
        Assert.True(_performance.Decreased3D);

        // A globe that is not displayed keeps its costly material, even after a window of 0.2 s
        // frames.
        earth.sceneObject.SetActive(false);
        _performance.SetGlobe(earth, cheaper);
        earth.material = costly;
        Window(0.2f);
        Assert.Same(costly, earth.material); // the globe not shown
    }

    // stored antialiasing setting → setting after a too-slow window
    [Theory]
    [InlineData(1, 0)]   // switched off for the next start
    [InlineData(0, 0)]
    public void A_too_slow_window_thins_the_map_once_and_switches_antialiasing_off_for_the_next_start(int before, int after)
    {
        // The reset comes first, as it would otherwise drop the setting written on the next line.
        Orivane.Tests.Actors.TemporaryStore.Reset();
        KeyValueStore.Instance.SetInt(PerformanceManager.AntialiasingKey, before);
        Window(0.09f);
        Assert.False(_performance.Thinned); // slow for billboards, not too slow
        // No globe has been set, so the thinning does not depend on one.
        Window(0.2f);
        Assert.True(_performance.Thinned);
        Assert.Equal(after, KeyValueStore.Instance.GetInt(PerformanceManager.AntialiasingKey));
    }

    /// <summary>Frames of 1/8 s are too slow: a capture keeps its look all the same, so that its pictures repeat.</summary>
    [Theory]
    [InlineData(true, "cheaper")]
    [InlineData(false, "costly")]
    public void Only_an_adapting_monitor_changes_the_look_of_a_slow_globe(bool adapts, string look)
    {
        var earth = new SceneObject("EarthSatellite").AddComponent<MeshRenderer>();
        earth.material = new Material(new Shader("costly", "", "")) { name = "costly" };
        _performance.SetGlobe(earth, new Material(new Shader("cheaper", "", "")) { name = "cheaper" });
        _performance.adapts = adapts;
        // The monitor now takes its frames from the host's loop. The 25 s that follow are 200
        // frames, enough for two whole windows.
        _performance.Launch();

        Wait(25f);

        Assert.Equal(look, earth.material.name);
    }

    /// <summary>Runs the frame loop for this many seconds, in frames of 1/8 s that add up exactly.</summary>
    private void Wait(float seconds)
    {
        _host.Headless.frameTime = 0.125f;
        _host.Step((int)MathF.Round(seconds * 8f));
    }

    /// <summary>
    /// The requests fall at 0, 2 and 4 s, and each one restarts the 5 s delay. The first check is
    /// at 8.75 s, 4.75 s after the last request, and the second at 9.25 s, 5.25 s after it.
    /// </summary>
    [Fact]
    public void Three_requests_2_s_apart_give_one_collection_5_s_after_the_last()
    {
        for (int i = 0; i < 3; i++)
        {
            _garbage.NotifyGCCollect();
            Wait(2f);
        }
        Wait(2.75f);
        Assert.True(_garbage.CollectProgrammed);
        Wait(0.5f);
        Assert.False(_garbage.CollectProgrammed);
    }

    /// <summary>
    /// Requests 2 s apart would put the collection off for ever, hence the upper limit. The one at
    /// exactly 10 s still waits; the one at 12 s collects within the call itself.
    /// </summary>
    [Fact]
    public void Requests_every_2_s_collect_at_the_first_one_more_than_10_s_after_the_first()
    {
        for (int i = 0; i < 6; i++)
        {
            _garbage.NotifyGCCollect();
            Assert.True(_garbage.CollectProgrammed);
            Wait(2f);
        }
        _garbage.NotifyGCCollect(); // 12 s after the first
        Assert.False(_garbage.CollectProgrammed);
    }

    [Fact]
    public void Before_a_switch_pending_clean_ups_run_at_once()
    {
        // The counter is static and may already have counted other requests, so the test compares
        // with its value at the start.
        int unloads = Assets.unloadRequests;
        _garbage.NotifyGCCollect();
        _garbage.NotifyUnloadResources();

        _garbage.CancelAllCleanProgrammed();

        Assert.False(_garbage.CollectProgrammed || _garbage.ResourcesUnloadedProgrammed);
        Assert.Equal(unloads + 1, Assets.unloadRequests);
        // Longer than the 5 s delay: a timer left running would have unloaded a second time by
        // now.
        Wait(6f);
        Assert.Equal(unloads + 1, Assets.unloadRequests);
    }
}
