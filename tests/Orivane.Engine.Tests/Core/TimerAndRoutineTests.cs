/*
 * Checks when timers and routines run, counted in frames of 0.1 s. The constructor fixes that
 * frame time on the test's own host, so a number of steps converts directly into seconds. Timers
 * and routines belong to a component, which NewComponent supplies, and they move on only inside
 * Step. Expected times are therefore those of the first frame at or after the due time, not the
 * due time itself.
 */
using System.Collections;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

public sealed class TimerAndRoutineTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public TimerAndRoutineTests() => _host.Headless.frameTime = 0.1f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Has no behaviour of its own; it is only an owner for timers and routines.
    /// </summary>
    private sealed class Host : Component;

    private Host NewComponent() => new SceneObject("h").AddComponent<Host>();

    [Fact]
    public void Repeating_timer_first_call_after_delay_then_every_period_until_cancelled()
    {
        var c = NewComponent();
        var calls = new List<float>();
        void Tick() => calls.Add(GameTime.time);
        c.InvokeRepeating(Tick, 0.25f, 0.5f);
        // Each use of Tick may make a new delegate object, equal to the others by method and
        // target, so lookup and cancelling have to match by equality.
        Assert.True(c.IsInvoking(Tick));
        _host.Step(12); // 1.2 s
        // Due at 0.25 s, the first call comes in the frame at 0.3 s; the second is due by 0.8 s,
        // and a third would fall after 1.2 s.
        Assert.Equal([0.3f, 0.8f], calls.Select(t => MathF.Round(t, 2)));
        c.CancelInvoke(Tick);
        Assert.False(c.IsInvoking(Tick));
        // Runs on to 2.2 s, long enough for further calls to show if cancelling had not worked.
        _host.Step(10);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Delayed_call_runs_once_and_follows_the_time_scale()
    {
        var c = NewComponent();
        var calls = 0;
        c.Invoke(() => calls++, 1f);
        // Set after Invoke, so the scale must act on a call that is already waiting. A frame now
        // adds 0.05 s.
        GameTime.timeScale = 0.5f;
        _host.Step(19); // 0.95 s scaled
        Assert.Equal(0, calls);
        // Reaches 1.05 s scaled; the extra frame keeps rounding at exactly 1 s from deciding the
        // test.
        _host.Step(2);
        Assert.Equal(1, calls);
        _host.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_and_resumes_once_per_frame()
    {
        var c = NewComponent();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(GameTime.frameCount);
            yield return null;
            frames.Add(GameTime.frameCount);
            yield return null;
            frames.Add(GameTime.frameCount);
        }
        var routine = c.StartRoutine(Body());
        // Frame 0 is recorded before any Step, which shows that StartRoutine itself runs the body
        // to its first yield.
        Assert.Equal([0], frames);
        _host.Step(5);
        Assert.Equal([0, 1, 2], frames);
        Assert.True(routine.isDone);
    }

    [Fact]
    public void Scaled_and_real_time_waits()
    {
        var c = NewComponent();
        float? scaledDone = null, realDone = null;
        IEnumerator Scaled() { yield return new WaitForSeconds(1f); scaledDone = GameTime.unscaledTime; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); realDone = GameTime.unscaledTime; }
        GameTime.timeScale = 0.5f;
        c.StartRoutine(Scaled());
        c.StartRoutine(Real());
        // At half speed the scaled second takes 20 frames, or 2 s of unscaled time, and the real
        // one takes 10; 25 frames cover both.
        _host.Step(25);
        Assert.Equal(1.0f, realDone!.Value, 2);
        Assert.Equal(2.0f, scaledDone!.Value, 2);
    }

    [Fact]
    public void Nested_routines_finish_before_the_outer_one_continues_and_stop_with_their_object()
    {
        var c = NewComponent();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); yield return null; log.Add("outer3"); }
        c.StartRoutine(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        _host.Step(2); // started in frame 0, so it resumes in frame 1
        // "outer3" is still missing, so "outer2" came in frame 2: the outer routine goes on one
        // frame after the inner one logs its last line.
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);
        c.sceneObject.SetActive(false);
        // Without the deactivation "outer3" would come in the first of these frames.
        _host.Step(3);
        Assert.DoesNotContain("outer3", log);
    }

    [Fact]
    public void Waiting_for_another_routine()
    {
        var c = NewComponent();
        var log = new List<string>();
        IEnumerator Slow() { yield return new WaitForSeconds(0.5f); log.Add("slow"); }
        IEnumerator Waiter(Routine other) { yield return other; log.Add("after"); }
        var slow = c.StartRoutine(Slow());
        c.StartRoutine(Waiter(slow));
        // The wait takes 5 frames; the rest leave the waiting routine time to notice that the
        // other has ended.
        _host.Step(10);
        Assert.Equal(["slow", "after"], log);
    }
}
