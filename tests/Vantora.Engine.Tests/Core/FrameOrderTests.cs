/*
 * Checks what happens in a frame and in which order: component notifications, coroutines, delayed
 * calls, focus changes, posted actions and the clock. The constructor resets the runtime, and the
 * tests then advance it by hand with Runtime.Step, whose argument is the length of one frame in
 * seconds, so results don't depend on real time. Recorder counts its notifications and, when given
 * a list, writes down their order; the small iterators near the end of the class serve as
 * coroutine bodies.
 */
using System.Collections;
using Vantora.Engine.Core;
using Xunit;
using Tunewell.Tests.Shared;

namespace Vantora.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private readonly List<string> calls = [];

    public FrameOrderTests()
    {
        Runtime.Reset();
    }

    [Fact]
    public void NotificationsComeInLifecycleOrder()
    {
        // A template sets settings before the object wakes up, as a loaded scene would.
        var template = new ObjectTemplate("a", o => o.AddComponent<Recorder>().calls = calls);
        var recorder = template.Instantiate().GetComponent<Recorder>()!;
        // Both arrive inside Instantiate, before any frame; Start waits for the first step.
        Assert.Equal(["Awake", "OnEnable"], calls);

        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], calls);

        calls.Clear();
        recorder.enabled = false;
        Runtime.Step(0.1f);
        recorder.enabled = true;
        // Destroying takes effect at once: OnDisable and OnDestroy are expected without another
        // step. The step made while the component was disabled must add no Update.
        GameObject.Destroy(recorder.gameObject);
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnDestroy"], calls);
    }

    [Fact]
    public void DisabledOrInactiveComponentsGetNoUpdate()
    {
        var disabled = new GameObject("d").AddComponent<Recorder>();
        disabled.enabled = false;
        var parent = new GameObject("parent");
        var child = new GameObject("child").AddComponent<Recorder>();
        child.transform.SetParent(parent.transform);
        // The child stays enabled itself, yet an inactive parent is enough to silence it.
        parent.SetActive(false);

        Runtime.Step(0.1f);

        Assert.Equal(0, disabled.updates);
        Assert.Equal(0, child.updates);
        Assert.False(child.isActiveAndEnabled);

        parent.SetActive(true);
        Runtime.Step(0.1f);
        Assert.Equal(1, child.updates);
    }

    [Fact]
    public void ComponentAddedDuringUpdateJoinsTheNextFrame()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        Runtime.Step(0.1f);
        Assert.NotNull(spawner.spawned);
        // The component exists within the same frame but must not join the update pass that is
        // already running.
        Assert.Equal(0, spawner.spawned!.updates);

        Runtime.Step(0.1f);
        Assert.Equal(1, spawner.spawned.updates);
    }

    [Fact]
    public void CoroutineRunsAtOnceThenResumesEachFrame()
    {
        var host = new GameObject("c").AddComponent<Recorder>();
        var steps = new List<int>();
        host.StartCoroutine(Count(steps));

        // StartCoroutine itself runs the body up to its first yield, so 0 is there before any
        // step.
        Assert.Equal([0], steps);
        Runtime.Step(0.1f);
        Assert.Equal([0, 1], steps);
        Runtime.Step(0.1f);
        Assert.Equal([0, 1, 2], steps);
    }

    [Fact]
    public void CoroutineWaitsForSecondsConditionsAndNestedRoutines()
    {
        var host = new GameObject("c").AddComponent<Recorder>();
        var flag = false;
        var log = new List<string>();
        host.StartCoroutine(Waits(log, () => flag));

        // Two steps make 0.5 s, short of the 0.75 s wait. After four steps, at 1 s, the wait is
        // surely over, whichever frame ended it.
        Runtime.Step(0.25f);
        Runtime.Step(0.25f);
        Assert.Equal(["start"], log);
        Runtime.Step(0.25f);
        Runtime.Step(0.25f);
        Assert.Equal(["start", "seconds"], log);

        Runtime.Step(0.1f);
        Assert.Equal(["start", "seconds"], log);
        flag = true;
        Runtime.Step(0.1f);
        // The nested routine starts in the same frame as the condition is met and runs up to its
        // own first yield.
        Assert.Equal(["start", "seconds", "until", "nested"], log);
        Runtime.Step(0.1f);
        // One frame both ends the nested routine and resumes the outer one, with no extra frame
        // between.
        Assert.Equal(["start", "seconds", "until", "nested", "after nested"], log);
    }

    [Fact]
    public void CoroutineStopsWhenItsObjectIsDeactivatedAndAFailureIsLogged()
    {
        using var sink = new Platform.MemoryLogSink();
        var host = new GameObject("c").AddComponent<Recorder>();
        var steps = new List<int>();
        host.StartCoroutine(Count(steps));
        host.StartCoroutine(Throws());

        // Both routines are waiting at a yield here. Deactivating ends them for good, so Count
        // adds nothing more and Throws never reaches its exception, even after the object is
        // active again.
        host.gameObject.SetActive(false);
        Runtime.Step(0.1f);
        host.gameObject.SetActive(true);
        Runtime.Step(0.1f);

        Assert.Equal([0], steps);
        Assert.Empty(sink.Texts(Platform.LogLevel.Error));

        host.StartCoroutine(Throws());
        // The exception must end up in the log and not come out of Step, where it would fail the
        // test.
        Runtime.Step(0.1f);
        Assert.Single(sink.Texts(Platform.LogLevel.Error));
    }

    /// <summary>
    /// A suspended iterator runs its finally blocks only when it is disposed, so the engine must
    /// dispose routines it drops. For nested ones the inner must go first, as it would in normal
    /// unwinding.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("self-destroy")]
    public void AnAbandonedCoroutineStillRunsItsFinallyBlocks(string how)
    {
        var host = new GameObject("c").AddComponent<Recorder>();
        var released = new List<string>();
        var coroutine = host.StartCoroutine(Holds(released, how == "self-destroy" ? host : null));
        // Moves the inner routine from its first yield to its second, so that in the self-destroy
        // case the next step reaches the Destroy call.
        Runtime.Step(0.1f);
        Assert.Empty(released);

        switch (how)
        {
            case "stop":
                host.StopCoroutine(coroutine);
                break;
            case "deactivate":
                host.gameObject.SetActive(false);
                // Here the release may wait for the next frame, whereas stop and destroy must
                // release before they return.
                Runtime.Step(0.1f);
                break;
            case "destroy":
                GameObject.Destroy(host.gameObject);
                break;
            default:
                // The routine destroys its own host while it is running. Its finally blocks can
                // only be run from outside once it has yielded again, so the engine has to dispose
                // it after that.
                Runtime.Step(0.1f);
                break;
        }

        Assert.Equal(["inner", "outer"], released);
        Assert.True(coroutine.isDone);
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsEngineTime()
    {
        var recorder = new GameObject("i").AddComponent<Recorder>();
        // The method is found by its name, which is why Recorder's private Ping works.
        recorder.Invoke("Ping", 0.3f);
        Assert.True(recorder.IsInvoking("Ping"));

        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        Assert.Equal(0, recorder.pings);
        // The time goes from 0.2 to 0.35, clearly past 0.3, so float rounding can't decide the
        // result.
        Runtime.Step(0.15f);
        Assert.Equal(1, recorder.pings);
        Runtime.Step(1f);
        Assert.Equal(1, recorder.pings);
        Assert.False(recorder.IsInvoking("Ping"));
    }

    [Fact]
    public void ADelayedCallWithNoDelayRunsInTheNextFrame()
    {
        var invoker = new GameObject("i").AddComponent<InvokesDuringUpdate>();
        Runtime.Step(0.1f);
        // Invoked during Update, the call must wait for the next frame even with a delay of 0.
        Assert.Equal(0, invoker.pings);
        Runtime.Step(0.1f);
        Assert.Equal(1, invoker.pings);
    }

    [Fact]
    public void DelayedCallsFollowTimeScaleAndDieWithTheirComponent()
    {
        var recorder = new GameObject("i").AddComponent<Recorder>();
        Time.timeScale = 0.5f;
        recorder.Invoke("Ping", 0.3f);
        // At half speed 0.5 s counts as 0.25, short of 0.3; another 0.2 s brings it to 0.35.
        Runtime.Step(0.5f);
        Assert.Equal(0, recorder.pings);
        Runtime.Step(0.2f);
        Assert.Equal(1, recorder.pings);

        recorder.Invoke("Ping", 0.1f);
        // Only the component is destroyed, not its object. The step that follows is worth 0.5 s of
        // scaled time, well past the 0.1 s delay, so the call would run if it were still pending.
        GameObject.Destroy(recorder);
        Runtime.Step(1f);
        Assert.Equal(1, recorder.pings);
    }

    [Fact]
    public void UnknownDelayedCallIsLogged()
    {
        using var sink = new Platform.MemoryLogSink();
        var recorder = new GameObject("i").AddComponent<Recorder>();
        recorder.Invoke("Missing", 0f);
        // No step is made, so the missing name must be reported by Invoke itself, even though the
        // call was meant for later.
        Assert.Contains("Trying to Invoke method: Recorder.Missing couldn't be called.", sink.Texts(Platform.LogLevel.Error));
    }

    [Fact]
    public void SteppingFramesAllocatesNothingOfItsOwn()
    {
        for (var i = 0; i < 50; i++)
        {
            new GameObject("o" + i).AddComponent<Recorder>();
        }

        var host = new GameObject("c").AddComponent<Recorder>();
        host.StartCoroutine(new EveryFrame());
        // Warm-up frames get one-time costs, such as Start calls and growing lists, out of the way
        // before measuring. The recorders have no call list, so they add no allocations
        // themselves.
        for (var i = 0; i < 10; i++)
        {
            Runtime.Step(0.016f);
        }

        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                Runtime.Step(0.016f);
            }
        }));
    }

    [Fact]
    public void TimeFollowsTheSteppedClock()
    {
        Runtime.Step(0.5f);
        Time.timeScale = 2f;
        Runtime.Step(0.25f);

        Assert.Equal(2, Time.frameCount);
        // Scaled time is 0.5 x 1 + 0.25 x 2 = 1, while real time ignores the scale and is 0.75.
        Assert.Equal(1f, Time.time, 5);
        Assert.Equal(0.5f, Time.deltaTime, 5);
        Assert.Equal(0.75f, Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void FocusChangesReachLiveComponentsInTheNextFrame()
    {
        var recorder = new GameObject("f").AddComponent<Recorder>();
        // Assigned after the component woke up, so its Awake and OnEnable aren't in the list.
        recorder.calls = calls;
        Platform.Application.SetFocus(false);
        Assert.DoesNotContain("Focus False", calls);
        Runtime.Step(0.1f);
        Assert.Contains("Focus False", calls);
    }

    [Fact]
    public void EditingASettingCallsOnValidate()
    {
        var recorder = new GameObject("v").AddComponent<Recorder>();
        // The value is a double but the field is a float, so EditSetting has to convert it before
        // storing it.
        recorder.EditSetting(nameof(Recorder.Volume), 0.25);
        Assert.Equal(0.25f, recorder.Volume);
        Assert.Equal(1, recorder.validations);
        Assert.Throws<ArgumentException>("memberName", () => recorder.EditSetting("Nope", 1));
    }

    [Fact]
    public void PostedActionsRunOnTheMainThreadAtTheNextFrame()
    {
        var ranOn = -1;
        var thread = new Thread(() => Runtime.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(5)));
        // The posting thread has already ended, so -1 shows that Post only queued the action.
        Assert.Equal(-1, ranOn);
        Runtime.Step(0.1f);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    private static IEnumerator Count(List<int> steps)
    {
        // Never ends by itself, so it stops only when its host or the runtime drops it.
        for (var i = 0; ; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    private static IEnumerator Holds(List<string> released, Component? destroyOnSecondStep)
    {
        try
        {
            yield return HoldsInner(released, destroyOnSecondStep);
        }
        finally
        {
            released.Add("outer");
        }
    }

    private static IEnumerator HoldsInner(List<string> released, Component? destroyOnSecondStep)
    {
        try
        {
            yield return null;
            yield return null;
            // Reached on the second step after the start. Destroy doesn't interrupt this method,
            // which goes on to the next yield.
            if (destroyOnSecondStep != null)
            {
                GameObject.Destroy(destroyOnSecondStep.gameObject);
            }

            yield return null;
            yield return null;
        }
        finally
        {
            released.Add("inner");
        }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator Waits(List<string> log, Func<bool> condition)
    {
        log.Add("start");
        yield return new WaitForSeconds(0.75f);
        log.Add("seconds");
        yield return new WaitUntil(condition);
        log.Add("until");
        yield return Nested(log);
        log.Add("after nested");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return null;
    }

    // A routine that resumes every frame and makes nothing itself.
    private sealed class EveryFrame : IEnumerator
    {
        public object? Current => null;

        public bool MoveNext() => true;

        public void Reset()
        {
        }
    }

    private sealed class InvokesDuringUpdate : Component
    {
        public int pings;
        private bool invoked;

        protected internal override void Update()
        {
            if (!invoked)
            {
                // Schedules the call once only; otherwise each further Update would add another
                // and the count of 1 would not hold.
                invoked = true;
                Invoke(nameof(Ping), 0f);
            }
        }

        private void Ping() => pings++;
    }

    private sealed class Spawner : Component
    {
        public Recorder? spawned;

        protected internal override void Update()
        {
            // Adds a single recorder, in the first Update, so the test can follow that one through
            // the next frame.
            spawned ??= gameObject.AddComponent<Recorder>();
        }
    }
}

internal sealed class Recorder : Component
{
    /// <summary>
    /// Null unless a test assigns it. The notifications then write nothing, while the counters
    /// still work.
    /// </summary>
    public List<string>? calls;
    public int updates;
    public int pings;
    public int validations;
    public float Volume = 1f;

    protected internal override void Awake() => calls?.Add("Awake");

    protected internal override void OnEnable() => calls?.Add("OnEnable");

    protected internal override void Start() => calls?.Add("Start");

    protected internal override void Update()
    {
        updates++;
        calls?.Add("Update");
    }

    protected internal override void LateUpdate() => calls?.Add("LateUpdate");

    protected internal override void OnDisable() => calls?.Add("OnDisable");

    protected internal override void OnDestroy() => calls?.Add("OnDestroy");

    protected internal override void OnApplicationFocus(bool hasFocus) => calls?.Add("Focus " + hasFocus);

    protected internal override void OnValidate() => validations++;

    /// <summary>
    /// Reached by name through Invoke, so renaming it would break the delayed-call tests without a
    /// compile error.
    /// </summary>
    private void Ping() => pings++;
}
