using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class VisibilityTests
{
    private readonly Camera camera;

    public VisibilityTests()
    {
        Runtime.Reset();
        Screen.SetSize(800, 600);
        camera = new GameObject("camera").AddComponent<Camera>();
        camera.farClipPlane = 100f;
    }

    [Theory]
    [InlineData(0f, 0f, -10f, true)] // straight ahead
    [InlineData(0f, 0f, 10f, false)] // behind
    [InlineData(0f, 0f, -150f, false)] // past the far plane
    [InlineData(0f, 0f, -0.1f, true)] // reaching through the near plane
    [InlineData(20f, 0f, -10f, false)] // far to the right
    [InlineData(7.3f, 0f, -10f, true)] // only its left edge inside the view
    [InlineData(0f, 7f, -10f, false)] // above the view
    public void ARendererIsVisibleWhenItsBoxTouchesTheFrustum(float x, float y, float z, bool visible)
    {
        // At 10 units the view reaches 5.77 up and 7.70 to the side (60 degrees high, 4:3).
        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        cube.transform.position = new Vector3(x, y, z);

        Assert.Equal(visible, cube.VTIsVisibleFrom(camera));
    }

    [Fact]
    public void TurningTheCameraBringsABoxBehindItIntoView()
    {
        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        cube.transform.position = new Vector3(0f, 0f, 10f);
        Assert.False(cube.VTIsVisibleFrom(camera));

        camera.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Assert.True(cube.VTIsVisibleFrom(camera));
    }

    [Fact]
    public void AbsentArgumentsAreNamed()
    {
        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        Assert.Equal("renderer", Assert.Throws<ArgumentNullException>(() => ((Renderer)null!).VTIsVisibleFrom(camera)).ParamName);
        Assert.Equal("camera", Assert.Throws<ArgumentNullException>(() => cube.VTIsVisibleFrom(null!)).ParamName);
    }
}
