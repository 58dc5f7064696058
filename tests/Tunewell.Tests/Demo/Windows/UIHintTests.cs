/*
 * Checks how UIHint fades a CanvasGroup up and down, by stepping frames of 1/60 s and reading the
 * group's alpha and active flag. Two tests build their own hint through NewHint, while one watches
 * the hint that the rig's window set already holds. Each test gets a fresh rig, which is disposed
 * after it.
 */
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.UI;
using Xunit;
using static Tunewell.Tests.Windows.WindowsRig;

namespace Tunewell.Tests.Windows;

public sealed class UIHintTests : IDisposable
{
    private readonly WindowsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FadingUpEndsHiddenOnlyWhenDisableIsSet(bool disable, bool shownAtEnd)
    {
        var (hint, group) = NewHint(disable);

        hint.FadeUp();
        Assert.True(group.gameObject.activeSelf);
        Assert.Equal(0f, group.alpha);
        Step(60); // within the 2 s delay
        Assert.Equal(0f, group.alpha);
        // 60 + 90 frames make 2.5 s, half a second past the delay, so the alpha must lie between
        // its ends.
        Step(90);
        Assert.InRange(group.alpha, 0.05f, 0.95f);

        // With Disable set the group may be switched off, so either end stops the wait; one more
        // frame leaves room for a switch-off that follows full alpha.
        StepUntil(() => group.alpha == 1f || !group.gameObject.activeSelf, 5f);
        Step();
        Assert.Equal(shownAtEnd, group.gameObject.activeSelf);
        if (shownAtEnd)
        {
            Assert.Equal(1f, group.alpha);
        }
    }

    [Fact]
    public void TheWindowsHintShowsAtStartAndFadesOutAfterItsDelay()
    {
        var group = rig.set.Hint.Group!;
        Assert.True(group.gameObject.activeSelf);
        Assert.Equal(1f, group.alpha);
        Step(100);
        Assert.InRange(group.alpha, 0.5f, 1f);

        StepUntil(() => !group.gameObject.activeSelf, 5f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void ANewFadeTakesOverFromTheOneRunning()
    {
        var (hint, group) = NewHint(disable: false);
        hint.FadeDown();
        Step(150); // fading down
        hint.FadeUp();

        StepUntil(() => group.alpha == 1f, 6f);
        // A fade down still running would pull the alpha below 1 during this extra second.
        Step(60);
        Assert.Equal(1f, group.alpha);
    }

    private (UIHint hint, CanvasGroup group) NewHint(bool disable)
    {
        var panel = DefaultControls.CreatePanel(rig.canvas.transform, "Tip");
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Starts inactive, so a test can see that FadeUp itself activates the group.
        panel.gameObject.SetActive(false);
        // The fader sits on an object of its own, so it stays active while the panel is off.
        var holder = new GameObject("Tip Fader");
        var hint = holder.AddComponent<UIHint>();
        hint.Group = group;
        hint.Disable = disable;
        hint.FadeAtStart = false;
        Step();
        return (hint, group);
    }
}
