using System.Collections.Concurrent;
using System.Diagnostics;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// Runs frames on the main thread: the host calls <see cref="Step"/> once per frame with the
/// real frame time, tests call it with the time they choose. There is one world per process.
/// </summary>
public static class Runtime
{
    private static readonly List<GameObject> objects = [];
    private static readonly List<Component> components = [];
    private static readonly List<Coroutine> coroutines = [];
    private static readonly List<DelayedCall> delayedCalls = [];
    private static readonly List<GameObject> objectsBeingBuilt = [];
    private static readonly ConcurrentQueue<Action> posted = new();

    // Reused each frame so that stepping allocates nothing of its own.
    private static readonly List<Component> frameComponents = [];
    private static readonly List<Coroutine> frameCoroutines = [];
    private static readonly List<DelayedCall> dueCalls = [];
    private static int buildDepth;
    private static Thread mainThread = Thread.CurrentThread;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool isStepping { get; private set; }

    /// <summary>Whether the caller is on the thread that runs frames.</summary>
    public static bool isMainThread => Thread.CurrentThread == mainThread;

    internal static IReadOnlyList<GameObject> Objects => objects;

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real seconds. The order, which every
    /// component may rely on:
    /// 1. the clock advances (Time.deltaTime, Time.time, Time.frameCount);
    /// 2. actions posted from other threads run, in the order they were posted;
    /// 3. input of the frame is taken over;
    /// 4. each live component, in creation order: Start (once, before its first Update), then Update;
    /// 5. each live, started component: LateUpdate;
    /// 6. coroutines resume, in the order they were started;
    /// 7. delayed calls that are due run, earliest first (never in the frame they were made in,
    ///    so a delay of 0 means the next frame);
    /// 8. a scene load asked for during the frame happens.
    /// The host draws after Step returns. Components added during a frame join the next one.
    /// </summary>
    public static void Step(float deltaSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(deltaSeconds);
        mainThread = Thread.CurrentThread;
        isStepping = true;
        try
        {
            Time.Advance(deltaSeconds);
            while (posted.TryDequeue(out var action))
            {
                Guard("posted action", action);
            }

            Input.Input.BeginFrame();

            frameComponents.Clear();
            frameComponents.AddRange(components);
            foreach (var component in frameComponents)
            {
                if (!component.isLive)
                {
                    continue;
                }

                if (!component.hasStarted)
                {
                    component.hasStarted = true;
                    Notify(component, Notification.Start);
                }

                if (component.isLive)
                {
                    Notify(component, Notification.Update);
                }
            }

            foreach (var component in frameComponents)
            {
                if (component.isLive && component.hasStarted)
                {
                    Notify(component, Notification.LateUpdate);
                }
            }

            frameComponents.Clear();
            frameCoroutines.Clear();
            frameCoroutines.AddRange(coroutines);
            foreach (var coroutine in frameCoroutines)
            {
                coroutine.Resume();
            }

            frameCoroutines.Clear();
            coroutines.RemoveAll(c => c.isDone);
            RunDueDelayedCalls();
            components.RemoveAll(c => c.isDestroyed);
        }
        finally
        {
            isStepping = false;
        }

        SceneManager.LoadPending();
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of engine time have passed.</summary>
    public static void Run(float seconds, float deltaSeconds = 1f / 60f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(deltaSeconds);
        var end = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < end)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Queues an action for the main thread; it runs at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    /// <summary>
    /// Makes the calling thread the main thread until the first frame. The entry point calls it
    /// (through <see cref="QuitSignal.Install"/>) before another thread can be the first to touch
    /// the runtime, which would otherwise make that thread the main one.
    /// </summary>
    internal static void AdoptMainThread() => mainThread = Thread.CurrentThread;

    /// <summary>Fails a debug build when called off the main thread.</summary>
    [Conditional("DEBUG")]
    public static void AssertMainThread() => Debug.Assert(isMainThread, "This runs on the main thread only.");

    /// <summary>
    /// The end of a run (the window closed, Ctrl+C, a command finished): disables and destroys every
    /// object, the ones kept across scene loads too, newest first, so that components finish their
    /// work in <c>OnDisable</c>/<c>OnDestroy</c>: a station file is saved, a recording gets its
    /// header. Objects made meanwhile go as well. Main thread; calling it again does no harm.
    /// </summary>
    public static void Shutdown()
    {
        // A component that makes an object in every OnDestroy must not keep this going for ever.
        for (var round = 0; round < 8 && objects.Count > 0; round++)
        {
            foreach (var gameObject in objects.ToArray().Reverse())
            {
                GameObject.Destroy(gameObject);
            }
        }
    }

    /// <summary>Destroys every object and forgets scenes, time, input and posted actions: a new world for a test.</summary>
    public static void Reset()
    {
        mainThread = Thread.CurrentThread;
        foreach (var gameObject in objects.ToArray())
        {
            GameObject.Destroy(gameObject);
        }

        objects.Clear();
        components.Clear();
        coroutines.Clear();
        delayedCalls.Clear();
        objectsBeingBuilt.Clear();
        buildDepth = 0;
        posted.Clear();
        SceneManager.Reset();
        Time.Reset();
        Input.Input.Reset();
        Application.ResetForTests();
        Audio.AudioSystem.Reset();
    }

    internal static void Register(GameObject gameObject)
    {
        objects.Add(gameObject);
        if (buildDepth > 0)
        {
            gameObject.isSuspended = true;
            objectsBeingBuilt.Add(gameObject);
        }
    }

    internal static void Unregister(GameObject gameObject) => objects.Remove(gameObject);

    internal static void Register(Component component) => components.Add(component);

    /// <summary>Holds back the wake-up of objects made until the returned scope ends.</summary>
    internal static IDisposable BeginBuild()
    {
        buildDepth++;
        return new BuildScope();
    }

    internal static void AddCoroutine(Coroutine coroutine) => coroutines.Add(coroutine);

    internal static void StopCoroutines(Component owner)
    {
        foreach (var coroutine in coroutines)
        {
            if (coroutine.owner == owner)
            {
                coroutine.Stop();
            }
        }
    }

    internal static void AddDelayedCall(DelayedCall call) => delayedCalls.Add(call);

    internal static void CancelDelayedCalls(Component owner, string? methodName)
    {
        foreach (var call in delayedCalls)
        {
            if (call.owner == owner && (methodName == null || call.method.Name == methodName))
            {
                call.cancelled = true;
            }
        }
    }

    internal static bool IsInvoking(Component owner, string methodName) =>
        delayedCalls.Any(c => !c.cancelled && c.owner == owner && c.method.Name == methodName);

    internal static void BroadcastFocus(bool hasFocus)
    {
        foreach (var component in components.ToArray())
        {
            if (component.isLive)
            {
                Call(component, () => component.OnApplicationFocus(hasFocus));
            }
        }
    }

    /// <summary>Calls a notification of a component; a failure is logged and does not stop the frame.</summary>
    internal static void Call(Component component, Action notification)
    {
        try
        {
            notification();
        }
        catch (Exception ex)
        {
            Log.Error(component.GetType().Name + " on '" + component.gameObject?.name + "' failed: " + ex, component);
        }
    }

    private static void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error("A " + what + " failed: " + ex);
        }
    }

    private static void RunDueDelayedCalls()
    {
        if (delayedCalls.Count == 0)
        {
            return;
        }

        delayedCalls.RemoveAll(c => c.cancelled || c.owner.isDestroyed);
        dueCalls.Clear();
        foreach (var call in delayedCalls)
        {
            if (call.dueTime <= Time.time && call.madeInFrame < Time.frameCount)
            {
                dueCalls.Add(call);
            }
        }

        // Earliest first; calls due at the same time keep the order they were made in.
        dueCalls.Sort(static (a, b) => a.dueTime != b.dueTime ? a.dueTime.CompareTo(b.dueTime) : a.sequence.CompareTo(b.sequence));
        foreach (var call in dueCalls)
        {
            if (call.cancelled || call.owner.isDestroyed)
            {
                continue;
            }

            if (call.repeatRate > 0f)
            {
                call.dueTime += call.repeatRate;
            }
            else
            {
                call.cancelled = true;
            }

            Call(call.owner, () => call.method.Invoke(call.owner, null));
        }

        dueCalls.Clear();
        delayedCalls.RemoveAll(c => c.cancelled);
    }

    /// <summary>Calls a per-frame notification without making a delegate for it; a failure is logged.</summary>
    private static void Notify(Component component, Notification notification)
    {
        try
        {
            switch (notification)
            {
                case Notification.Start:
                    component.Start();
                    break;
                case Notification.Update:
                    component.Update();
                    break;
                default:
                    component.LateUpdate();
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error(component.GetType().Name + " on '" + component.gameObject?.name + "' failed: " + ex, component);
        }
    }

    private enum Notification
    {
        Start,
        Update,
        LateUpdate
    }

    private sealed class BuildScope : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (--buildDepth > 0)
            {
                return;
            }

            var built = objectsBeingBuilt.ToArray();
            objectsBeingBuilt.Clear();
            foreach (var gameObject in built)
            {
                gameObject.isSuspended = false;
            }

            foreach (var gameObject in built)
            {
                foreach (var component in gameObject.Components.ToArray())
                {
                    component.RefreshLiveState();
                }
            }
        }
    }
}
