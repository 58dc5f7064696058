/*
 * Drives a FreeCam with simulated keys, wheel and pointer, and checks where the camera goes and
 * looks. Each test starts from a reset runtime with a camera at the origin that has already run
 * one frame; input fed afterwards takes effect in the next Runtime.Step. Steps last 0.1 s, which
 * turns speeds into short, round distances.
 */
using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class FreeCamTests
{
    private readonly FreeCam cam;

    public FreeCamTests()
    {
        Runtime.Reset();
        cam = new GameObject("camera").AddComponent<FreeCam>();
        Runtime.Step(0.1f);
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 0f, -1f)]
    [InlineData(KeyCode.UpArrow, 0f, 0f, -1f)]
    [InlineData(KeyCode.S, 0f, 0f, 1f)]
    [InlineData(KeyCode.A, -1f, 0f, 0f)]
    [InlineData(KeyCode.RightArrow, 1f, 0f, 0f)]
    [InlineData(KeyCode.Q, 0f, 1f, 0f)]
    [InlineData(KeyCode.E, 0f, -1f, 0f)]
    [InlineData(KeyCode.PageUp, 0f, 1f, 0f)]
    [InlineData(KeyCode.F, 0f, -1f, 0f)]
    public void KeysMoveAtTheSpeedPerSecond(KeyCode key, float x, float y, float z)
    {
        InputFeed.KeyDown(key);
        Runtime.Step(0.1f);
        // The second frame runs with the key up and must add nothing, so the expected single unit
        // also shows that movement stops on release.
        InputFeed.KeyUp(key);
        Runtime.Step(0.1f);

        AssertClose(new Vector3(x, y, z), cam.transform.position); // 10 units/s for 0.1 s
    }

    [Fact]
    public void ShiftMovesFast()
    {
        InputFeed.KeyDown(KeyCode.LeftShift);
        InputFeed.KeyDown(KeyCode.D);
        Runtime.Step(0.1f);
        // 10 units in 0.1 s is 100 units per second, ten times the speed without Shift.
        AssertClose(new Vector3(10f, 0f, 0f), cam.transform.position);
    }

    [Fact]
    public void TheWheelZoomsAlongTheView()
    {
        InputFeed.Wheel(new Vector2(0f, 2f));
        Runtime.Step(0.1f);
        AssertClose(new Vector3(0f, 0f, -2f), cam.transform.position); // 2 notches x 0.1 x 10
    }

    [Fact]
    public void TheRightButtonLooksAroundWithTheCursorLocked()
    {
        // Placed before the button goes down, so that the drag below is measured from a known
        // point.
        InputFeed.PointerMoved(new Vector2(400f, 300f));
        InputFeed.ButtonDown(1);
        Runtime.Step(0.1f);
        Assert.True(cam.isLooking);
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        Assert.False(Cursor.visible);

        // 300 px right at 0.1 units per pixel and 3 degrees per unit: a quarter turn to the right.
        InputFeed.PointerMoved(new Vector2(700f, 300f));
        Runtime.Step(0.1f);
        AssertClose(Vector3.UnitX, cam.transform.forward);

        // 300 px up x 0.1 x 3 is 90 degrees of pitch, from level to straight up.
        InputFeed.PointerMoved(new Vector2(700f, 600f));
        Runtime.Step(0.1f);
        AssertClose(Vector3.UnitY, cam.transform.forward);

        InputFeed.ButtonUp(1);
        Runtime.Step(0.1f);
        Assert.False(cam.isLooking);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
        Assert.True(Cursor.visible);
    }

    [Fact]
    public void DisablingStopsLooking()
    {
        InputFeed.ButtonDown(1);
        Runtime.Step(0.1f);
        cam.enabled = false;

        // No frame runs after the disabling, so the cursor has to be released by the disabling
        // itself.
        Assert.False(cam.isLooking);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    /// <summary>
    /// Compares by distance, since turning by float angles leaves small rounding errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", found " + actual);
}
