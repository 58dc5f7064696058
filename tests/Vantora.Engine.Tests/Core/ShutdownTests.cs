/*
 * Checks what Runtime.Shutdown does to living objects, in which order, and that calling it twice
 * is harmless. Small components write their OnDisable and OnDestroy calls to one shared list,
 * which the tests compare with the expected order.
 */
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Engine.Tests.Core;

public sealed class ShutdownTests : IDisposable
{
    /// <summary>
    /// Static because AddComponent creates the components, which leaves no chance to hand them a
    /// list; the constructor must therefore empty it for each test.
    /// </summary>
    private static readonly List<string> Heard = [];

    public ShutdownTests()
    {
        Runtime.Reset();
        Heard.Clear();
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void Every_object_is_disabled_and_destroyed_newest_first_kept_ones_included()
    {
        var first = new GameObject("first").AddComponent<Notified>();
        var kept = new GameObject("kept").AddComponent<Notified>();
        GameObject.DontDestroyOnLoad(kept.gameObject);
        Runtime.Step(0.01f);

        Runtime.Shutdown();

        Assert.Equal(["kept OnDisable", "kept OnDestroy", "first OnDisable", "first OnDestroy"], Heard);
        Assert.True(first.gameObject.isDestroyed && kept.gameObject.isDestroyed);
        Assert.Null(GameObject.Find("first"));
    }

    [Fact]
    public void Objects_made_while_shutting_down_go_too_and_a_second_call_does_nothing()
    {
        new GameObject("maker").AddComponent<MakesOnDestroy>();
        Runtime.Step(0.01f);

        Runtime.Shutdown();
        // If this call notified anything again, the single pair of "made" entries below would
        // appear twice.
        Runtime.Shutdown();

        Assert.Null(GameObject.Find("made"));
        Assert.Equal(["made OnDisable", "made OnDestroy"], Heard);
    }

    private class Notified : Component
    {
        protected internal override void OnDisable() => Heard.Add(name + " OnDisable");

        protected internal override void OnDestroy() => Heard.Add(name + " OnDestroy");
    }

    private sealed class MakesOnDestroy : Component
    {
        /// <summary>
        /// Creates an object while Shutdown is already destroying, so Shutdown must also handle
        /// objects that appear after it began.
        /// </summary>
        protected internal override void OnDestroy() => new GameObject("made").AddComponent<Notified>();
    }
}
