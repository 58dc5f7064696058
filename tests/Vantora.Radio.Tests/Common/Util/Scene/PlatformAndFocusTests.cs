/*
 * Checks two components that switch lists of objects on and off: PlatformController by the current
 * platform, BackgroundController by the application's focus. Both tests set up the component, run
 * a frame and read activeSelf. Both lists also hold a null, which must be passed over without an
 * error.
 */
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class PlatformAndFocusTests
{
    public PlatformAndFocusTests()
    {
        Runtime.Reset();
    }

    /// <summary>
    /// A listed platform gives the objects the value of Active, an unlisted one the opposite: with
    /// Windows and Android listed and Active false, Linux is unlisted and the target is shown.
    /// </summary>
    [Theory]
    [InlineData(new[] { Platform.Linux }, false, false)]
    [InlineData(new[] { Platform.Linux }, true, true)]
    [InlineData(new[] { Platform.Windows, Platform.Android }, false, true)]
    [InlineData(new[] { Platform.Windows }, true, false)]
    [InlineData(new Platform[0], false, true)]
    public void ObjectsAreSwitchedByWhetherThePlatformIsListed(Platform[] platforms, bool active, bool expectedOnLinux)
    {
        Assert.Equal(Platform.Linux, BaseHelper.CurrentPlatform); // the tests run on the Linux desktop
        var target = new GameObject("target");
        // Starts in the opposite state, so the test passes only if the controller really switches
        // the target.
        target.SetActive(!expectedOnLinux);
        var controller = new GameObject("controller").AddComponent<PlatformController>();
        controller.Platforms = [.. platforms];
        controller.Active = active;
        controller.Objects = [target, null];

        Runtime.Step(0.02f);

        Assert.Equal(expectedOnLinux, target.activeSelf);
    }

    [Fact]
    public void ObjectsHideWhileTheApplicationIsInTheBackground()
    {
        var shown = new GameObject("shown");
        var controller = new GameObject("controller").AddComponent<BackgroundController>();
        controller.Objects = [shown, null];
        Runtime.Step(0.02f);
        Assert.True(shown.activeSelf);

        Application.SetFocus(false);
        Runtime.Step(0.02f);
        Assert.False(shown.activeSelf);

        // Shown again by someone else while in the background: the controller only acts on changes.
        shown.SetActive(true);
        Runtime.Step(0.02f);
        Assert.True(shown.activeSelf);

        Application.SetFocus(true);
        Runtime.Step(0.02f);
        Assert.True(shown.activeSelf);
    }
}
