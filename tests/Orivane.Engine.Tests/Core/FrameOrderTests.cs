/*
 * Pins the order in which a frame calls components, timers and routines, and what creation,
 * activation and destruction do to those calls. xUnit builds a new instance of the class for each
 * test, so a test gets its own headless host and disposes it at the end. Nothing advances by
 * itself: a test arranges objects, calls Step to run frames, then compares the logged calls.
 */
using System.Collections;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private sealed class Ordered : Component
    {
        public List<string> log = [];

        protected internal override void Start()
        {
            // The routine runs up to its first yield inside this call and logs nothing yet, so
            // "routine" first shows in the second frame.
            StartRoutine(Body());
            InvokeRepeating(() => log.Add("timer"), 0f, 1f);
        }

        protected internal override void FixedUpdate() => log.Add("fixed");
        protected internal override void Update() => log.Add("update");
        protected internal override void LateUpdate() => log.Add("late");

        private IEnumerator Body()
        {
            while (true)
            {
                yield return null;
                log.Add("routine");
                yield return WaitForEndOfFrame.Instance;
                log.Add("endOfFrame");
            }
        }
    }

    [Fact]
    public void A_frame_runs_its_phases_in_the_documented_order()
    {
        var log = new List<string>();
        var c = new SceneObject("o").AddComponent<Ordered>();
        // Start has not run yet, as it waits for the first Step, so swapping the list here loses
        // no entry.
        c.log = log;
        _host.Headless.frameTime = 0.02f; // exactly one fixed step a frame
        _host.Step(2);
        // The timer has no delay and a period of 1 s, so it fires in the first frame and is not
        // due again at 0.04 s. The routine resumes between Update and LateUpdate, then waits out
        // LateUpdate before it logs "endOfFrame".
        Assert.Equal(
            ["fixed", "update", "timer", "late",
             "fixed", "update", "routine", "late", "endOfFrame"],
            log);
    }

    [Fact]
    public void Lifecycle_of_a_component_from_creation_to_destruction()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], r.log);
        _host.Step();
        // FixedUpdate is filtered out because its number of calls depends on the frame time, which
        // this test does not set.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], r.log.Where(x => x != "r.FixedUpdate"));

        r.log.Clear();
        o.SetActive(false);
        _host.Step();
        o.SetActive(true);
        Assert.Equal(["r.OnDisable", "r.OnEnable"], r.log);

        r.log.Clear();
        SceneObject.Destroy(o);
        // The object counts as destroyed before the next Step; the callbacks are checked only
        // after it.
        Assert.True(o.isDestroyed);
        _host.Step();
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], r.log);
        Assert.Null(SceneObject.Find("o"));
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated_and_a_disabled_component_does_not_update()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // AddComponent on an inactive object holds Awake back until the first activation.
        Assert.Empty(r.log);
        o.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], r.log);

        r.log.Clear();
        r.enabled = false;
        _host.Step();
        Assert.Equal(["r.OnDisable"], r.log);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        var errors = new List<string>();
        FrameLoop.ErrorHandler = (_, phase, _) => errors.Add(phase);
        // The throwing component is created first, so a loop that gave up at the exception would
        // not reach the recorder.
        new SceneObject("bad").AddComponent<Throwing>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        _host.Step();
        Assert.Contains("Update", errors);
        Assert.Contains("r.Update", r.log);
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Destroyed_children_leave_with_their_parent_and_find_skips_them()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var r = child.AddComponent<Recorder>();
        Assert.Same(child, SceneObject.Find("child"));
        Assert.Same(child, SceneObject.Find("parent/child"));
        SceneObject.Destroy(parent);
        // No Step has run since Destroy, so Find must already skip the child of a destroyed
        // parent.
        Assert.Null(SceneObject.Find("child"));
        _host.Step();
        Assert.Contains("r.OnDestroy", r.log);
        Assert.Equal(0, parent.transform.childCount);
    }
}
