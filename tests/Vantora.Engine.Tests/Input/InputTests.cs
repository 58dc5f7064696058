/*
 * Checks how raw input becomes the state that a frame sees. InputFeed collects keys, buttons,
 * text, wheel and pointer events, Runtime.Step takes them in, and the engine's Input class answers
 * for that frame. Each test therefore feeds first, steps, and only then reads.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Xunit;
using EngineInput = Vantora.Engine.Input.Input;

namespace Vantora.Engine.Tests.Input;

/// <summary>
/// The alias EngineInput is needed because inside this namespace the plain name Input means the
/// namespace and not the class.
/// </summary>
public sealed class InputTests
{
    public InputTests()
    {
        Runtime.Reset();
    }

    [Fact]
    public void EachFrameSeesOnlyWhatWasFedBeforeIt()
    {
        InputFeed.KeyDown(KeyCode.A);
        InputFeed.Text("hi");
        InputFeed.Wheel(new Vector2(0f, 1f));
        // Wheel movements within one frame add up: 1 + 2 = 3.
        InputFeed.Wheel(new Vector2(0f, 2f));
        Runtime.Step(0.1f);

        Assert.True(EngineInput.GetKeyDown(KeyCode.A));
        Assert.True(EngineInput.GetKey(KeyCode.A));
        Assert.True(EngineInput.anyKeyDown);
        Assert.Equal("hi", EngineInput.inputString);
        Assert.Equal(new Vector2(0f, 3f), EngineInput.mouseScrollDelta);

        // Nothing was fed for this frame, so the press, the text and the wheel are gone, while the
        // key still counts as held.
        Runtime.Step(0.1f);
        Assert.False(EngineInput.GetKeyDown(KeyCode.A));
        Assert.True(EngineInput.GetKey(KeyCode.A));
        Assert.Equal(string.Empty, EngineInput.inputString);
        Assert.Equal(Vector2.Zero, EngineInput.mouseScrollDelta);

        InputFeed.KeyUp(KeyCode.A);
        Runtime.Step(0.1f);
        Assert.True(EngineInput.GetKeyUp(KeyCode.A));
        Assert.False(EngineInput.GetKey(KeyCode.A));
        Assert.False(EngineInput.anyKey);
    }

    [Fact]
    public void ATapWithinOneFrameIsSeenAsDownAndUp()
    {
        // Press and release arrive before the same step. Both must be reported, although the key
        // is already up when the frame reads it.
        InputFeed.Tap(KeyCode.Space);
        InputFeed.ButtonDown(1);
        InputFeed.ButtonUp(1);
        Runtime.Step(0.1f);

        Assert.True(EngineInput.GetKeyDown(KeyCode.Space));
        Assert.True(EngineInput.GetKeyUp(KeyCode.Space));
        Assert.False(EngineInput.GetKey(KeyCode.Space));
        Assert.True(EngineInput.GetMouseButtonDown(1));
        Assert.True(EngineInput.GetMouseButtonUp(1));
        // Mouse buttons also answer as key codes: button 1 is Mouse1.
        Assert.True(EngineInput.GetKeyDown(KeyCode.Mouse1));
    }

    [Fact]
    public void RepeatsCountForEditingButNotAsNewPresses()
    {
        InputFeed.KeyDown(KeyCode.Backspace);
        Runtime.Step(0.1f);
        // A repeat of a held key shows up only in GetKeyRepeated; GetKeyDown stays false, so
        // holding a key does not look like pressing it again.
        InputFeed.KeyRepeat(KeyCode.Backspace);
        InputFeed.KeyRepeat(KeyCode.Delete); // not held: ignored
        Runtime.Step(0.1f);

        Assert.False(EngineInput.GetKeyDown(KeyCode.Backspace));
        Assert.True(EngineInput.GetKeyRepeated(KeyCode.Backspace));
        Assert.False(EngineInput.GetKeyRepeated(KeyCode.Delete));
    }

    [Fact]
    public void PointerMovementBecomesDeltaAndAxes()
    {
        // Gives the next movement a known starting point.
        InputFeed.PointerMoved(new Vector2(100f, 50f));
        Runtime.Step(0.1f);
        InputFeed.PointerMoved(new Vector2(130f, 40f));
        InputFeed.Wheel(new Vector2(0f, -2f));
        Runtime.Step(0.1f);

        Assert.Equal(new Vector3(130f, 40f, 0f), EngineInput.mousePosition);
        // The delta is new minus old: 130 - 100 = 30 and 40 - 50 = -10. The axes are a tenth of
        // the raw amounts: 3, -1 and, for the wheel, -0.2.
        Assert.Equal(new Vector2(30f, -10f), EngineInput.mousePositionDelta);
        Assert.Equal(3f, EngineInput.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, EngineInput.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.2f, EngineInput.GetAxis("Mouse ScrollWheel"), 4);

        Runtime.Step(0.1f);
        Assert.Equal(Vector2.Zero, EngineInput.mousePositionDelta);
        Assert.Throws<ArgumentException>(() => EngineInput.GetAxis("Jump"));
    }

    [Fact]
    public void ControlCharactersNeverArriveAsText()
    {
        // Backspace, carriage return and line feed are dropped, while a letter outside ASCII must
        // get through.
        InputFeed.Text("a\b\r\nb\u00e9");
        Runtime.Step(0.1f);
        Assert.Equal("ab\u00e9", EngineInput.inputString);
    }

    [Fact]
    public void ResetForgetsHeldKeysAndPendingInput()
    {
        InputFeed.KeyDown(KeyCode.W);
        Runtime.Step(0.1f);
        // W has already been taken in by a frame and S is still waiting, so the reset has to clear
        // both the held keys and the queue.
        InputFeed.KeyDown(KeyCode.S);
        Runtime.Reset();
        Runtime.Step(0.1f);

        Assert.False(EngineInput.GetKey(KeyCode.W));
        Assert.False(EngineInput.GetKey(KeyCode.S));
    }
}
