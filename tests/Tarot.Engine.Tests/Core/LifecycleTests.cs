/*
 * Pins down when component callbacks run, when destroyed objects go away, and how screens, tasks
 * and errors behave from frame to frame. Each test builds its own EngineFixture, fills its world
 * and advances time through RunFrames or Step, so a call list or counter read after a known number
 * of frames fixes the order exactly. Probe records its callbacks, Runs turns a delegate into a
 * frame step, and Gate holds back an asynchronous screen change. Both test classes belong to the
 * "engine" collection, so xunit does not run them in parallel with each other.
 */
using System.Collections;
using Tarot.Engine.Core;

namespace Tarot.Engine.Tests.Core;

[Collection("engine")]
public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Still readable after the component is destroyed, which is how the tests see that
        /// "destroy" came last.
        /// </summary>
        public readonly List<string> Calls = new();
        private void Note(string s) => Calls.Add(s);

        protected override void Awake() => Note("awake");
        protected override void Start() => Note("start");
        protected override void Update() => Note("update");
        protected override void OnDestroy() => Note("destroy");
    }

    [Fact]
    public void Creation_start_frame_and_removal_come_in_order()
    {
        using var f = new EngineFixture();
        var go = new GameObject("a", f.World);
        var p = go.AddComponent<Probe>();
        Assert.Equal(["awake"], p.Calls);
        // Start waits for the first frame and runs just before that frame's Update, so two frames
        // give one "start" and two "update" entries.
        f.Host.RunFrames(2);
        Assert.Equal(["awake", "start", "update", "update"], p.Calls);
        f.Host.Step(0.1f);
        GameObject.Destroy(go);
        Assert.True(go.IsDestroyed); // outside a frame the removal happens at once
        Assert.Empty(f.World.Roots);
        Assert.Equal("destroy", p.Calls[^1]);
    }

    [Fact]
    public void Removal_during_a_frame_waits_for_the_end_of_the_frame()
    {
        using var f = new EngineFixture();
        var victim = new GameObject("victim", f.World);
        var vp = victim.AddComponent<Probe>();
        var killer = new GameObject("killer", f.World);
        killer.AddComponent(new Runs(() =>
        {
            GameObject.Destroy(victim);
            Assert.NotNull(f.World.Find("victim")); // still findable in this frame
        }));
        f.Host.RunFrames(1);
        // The frame has ended once RunFrames returns, so the queued removal is done: the name is
        // gone and OnDestroy has run.
        Assert.Null(f.World.Find("victim"));
        Assert.Equal("destroy", vp.Calls[^1]);
    }

    [Fact]
    public void Inactive_objects_wait_for_creation_and_get_no_frames()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p", f.World);
        // The parent is switched off before the child exists, so the probe is added under an
        // inactive ancestor and its Awake is held back, though the child itself was never switched
        // off.
        parent.SetActive(false);
        var child = parent.CreateChild("c");
        var p = child.AddComponent<Probe>();
        f.Host.RunFrames(2);
        Assert.Empty(p.Calls);
        Assert.Null(f.World.Find("p"));
        // Activation runs the delayed Awake at once, outside a frame, while Start still waits for
        // the next frame.
        parent.SetActive(true);
        Assert.Equal(["awake"], p.Calls);
        f.Host.RunFrames(1);
        Assert.Equal(["awake", "start", "update"], p.Calls);
        Assert.Same(child, f.World.Find("p/c"));
    }

    [Fact]
    public void Opening_a_screen_keeps_only_the_survivors_and_async_opens_a_frame_later()
    {
        using var f = new EngineFixture();
        int built = 0;
        f.World.RegisterScreen("one", w => new GameObject("one-obj", w).AddComponent<Probe>());
        f.World.RegisterScreen("two", w => { built++; new GameObject("two-obj", w); });
        f.World.OpenScreen("one");
        var keeper = new GameObject("keeper", f.World) { Tag = "god" };
        f.World.MarkSurvivor(keeper);
        // Taken before the change, because Find can no longer reach the object once its screen has
        // closed.
        var gone = f.World.Find("one-obj")!.GetComponent<Probe>()!;

        f.World.OpenScreenAsync("two");
        // The request is still pending after this frame: the builder has not run and the old
        // screen is still current. The second frame makes the change.
        f.Host.RunFrames(1);
        Assert.Equal(0, built);
        Assert.Equal("one", f.World.CurrentScreen);
        f.Host.RunFrames(1);
        Assert.Equal(1, built);
        Assert.Equal("two", f.World.CurrentScreen);
        Assert.Null(f.World.Find("one-obj"));
        Assert.Equal("destroy", gone.Calls[^1]);
        Assert.Same(keeper, f.World.FindWithTag("god"));
    }

    [Fact]
    public void Tasks_resume_once_per_frame_wait_seconds_and_nest()
    {
        using var f = new EngineFixture();
        var log = new List<string>();
        var go = new GameObject("t", f.World);
        // The empty step makes this component a mere owner for the task.
        var c = go.AddComponent(new Runs(() => { }));
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return new WaitSeconds(0.5f);
            log.Add("c");
            yield return Inner();
            log.Add("d");
        }
        c.StartTask(Outer());
        // With 0.1 s frames, frame 1 logs "a" and frame 2 logs "b" and begins the 0.5 s wait.
        // Frames 3 to 6 cover 0.4 s and log nothing; frame 7 completes the wait.
        f.Host.FrameTime = 0.1f;
        f.Host.RunFrames(2);
        Assert.Equal(["a", "b"], log);
        f.Host.RunFrames(4);
        Assert.Equal(["a", "b"], log);
        f.Host.RunFrames(1);
        // A yielded enumerator starts in the same frame, so "c" and "inner" come together.
        Assert.Equal(["a", "b", "c", "inner"], log);
        f.Host.RunFrames(1);
        // When the inner task finishes, the outer one resumes in that same frame instead of losing
        // one, and the finished task leaves the world's list.
        Assert.Equal(["a", "b", "c", "inner", "inner done", "d"], log);
        Assert.Equal(0, f.World.Tasks.Count);
    }

    [Fact]
    public void A_task_of_a_survivor_outlives_a_screen_change()
    {
        using var f = new EngineFixture();
        f.World.RegisterScreen("s", w => new GameObject("x", w));
        int frames = 0;
        IEnumerator Count() { while (true) { frames++; yield return null; } }
        var keeper = new GameObject("keeper", f.World);
        f.World.MarkSurvivor(keeper);
        keeper.AddComponent(new Runs(() => { })).StartTask(Count());
        f.Host.RunFrames(1);
        f.World.OpenScreen("s");
        f.Host.RunFrames(2);
        // One step before the screen change and two after it. The task takes its first step in a
        // frame, not inside StartTask, or the count would be 4.
        Assert.Equal(3, frames);
    }

    [Fact]
    public void Failures_in_tasks_tween_callbacks_and_creation_steps_are_logged_and_the_frames_go_on()
    {
        using var f = new EngineFixture();
        // With rethrowing off, an exception goes to the log and the frame carries on, which lets
        // this test count frames past the failures.
        f.World.RethrowComponentErrors = false;
        int frames = 0;
        var go = new GameObject("g", f.World);
        var c = go.AddComponent(new Runs(() => frames++));
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("task boom"); }
        c.StartTask(Bad());
        Tarot.Engine.Tweening.Tween.Value(go, 0f, 1f, _ => throw new InvalidOperationException("tween boom"), 0.1f);
        // Awake runs inside AddComponent, so this line also shows that the exception does not
        // escape to the code adding the component.
        new GameObject("b", f.World).AddComponent(new FailingAwake());
        f.Host.RunFrames(5);
        Assert.Equal(5, frames);
        Assert.Contains(f.Log.Lines, l => l.Contains("task boom"));
        // Five frames run, yet the failing tween callback may be logged just once; a line per
        // frame would fail here.
        Assert.Single(f.Log.Lines, l => l.Contains("tween boom"));
        Assert.Contains(f.Log.Lines, l => l.Contains("awake boom"));
    }

    private sealed class FailingAwake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("awake boom");
    }

    [Fact]
    public void Find_by_tag_skips_inactive_objects_and_finds_children()
    {
        using var f = new EngineFixture();
        var root = new GameObject("root", f.World);
        var child = root.CreateChild("deal_history");
        var label = child.CreateChild("useCount");
        label.Tag = "screen";
        // A path given to an object starts below it, so "root" is left out, whereas World.Find
        // paths begin with the root object's own name.
        Assert.Same(label, root.Find("deal_history/useCount"));
        Assert.Same(label, f.World.FindWithTag("screen"));
        label.SetActive(false);
        Assert.Null(f.World.FindWithTag("screen"));
        Assert.Null(root.Find("deal_history/nothing"));
    }

    [Fact]
    public void A_failing_frame_step_is_logged_when_errors_are_not_rethrown()
    {
        using var f = new EngineFixture();
        f.World.RethrowComponentErrors = false;
        int after = 0;
        new GameObject("bad", f.World).AddComponent(new Runs(() => throw new InvalidOperationException("boom")));
        new GameObject("good", f.World).AddComponent(new Runs(() => after++));
        f.Host.RunFrames(2);
        // The good object was added after the bad one and still gets both of its frames, so one
        // failing step does not cut the rest of the frame short.
        Assert.Equal(2, after);
        Assert.Contains(f.Log.Lines, l => l.Contains("boom"));
    }
}

/// <summary>A component whose frame step runs a delegate.</summary>
internal sealed class Runs : Component
{
    /// <summary>
    /// Runs on each Update, so a counter in the delegate counts the frames this component received.
    /// </summary>
    private readonly System.Action _onUpdate;
    public Runs(System.Action onUpdate) => _onUpdate = onUpdate;
    protected override void Update() => _onUpdate();
}

[Collection("engine")]
public class LoadGateTests
{
    private sealed class Gate : Component, ILoadGate
    {
        /// <summary>
        /// False until a test sets it, so a newly built "loading" screen starts out blocking.
        /// </summary>
        public bool IsReady { get; set; }
    }

    [Fact]
    public void An_asynchronous_screen_change_waits_for_the_loading_work_but_an_immediate_one_does_not()
    {
        using var f = new EngineFixture();
        f.World.RegisterScreen("loading", w => new GameObject("gate", w).AddComponent<Gate>());
        f.World.RegisterScreen("next", w => new GameObject("next", w));
        f.World.OpenScreen("loading");
        var gate = f.World.Find("gate")!.GetComponent<Gate>()!;
        f.World.OpenScreenAsync("next");
        // Without a gate the change would come on the second frame; five frames show that it is
        // really being held.
        f.Host.RunFrames(5);
        Assert.Equal("loading", f.World.CurrentScreen);
        gate.IsReady = true;
        f.Host.RunFrames(1);
        Assert.Equal("next", f.World.CurrentScreen);

        // Reopening the screen builds a new Gate that is not ready, yet the immediate OpenScreen
        // below goes through without running a frame.
        f.World.OpenScreen("loading");
        f.World.OpenScreen("next");
        Assert.Equal("next", f.World.CurrentScreen);
    }
}
