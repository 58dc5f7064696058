/*
 * Checks the scene side of rendering: projecting points to the screen, choosing the main camera,
 * listing live renderers, cube bounds and material ownership. Cameras and renderers are found
 * through static lists, so the constructor resets the runtime for each test and fixes the screen
 * at 800 x 600, on which the expected pixels depend.
 */
using System.Numerics;
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests()
    {
        Runtime.Reset();
        Screen.SetSize(800, 600);
    }

    [Fact]
    public void WorldPointsLandWhereThePerspectivePutsThem()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, 5f);

        // The camera looks along -Z, so the origin is 5 units ahead. It lands in the middle of the
        // screen, and Z returns that distance.
        var ahead = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(400f, ahead.X, 3);
        Assert.Equal(300f, ahead.Y, 3);
        Assert.Equal(5f, ahead.Z, 3);

        // The top edge of the view at 5 units is 5 x tan(30 degrees) up.
        var top = camera.WorldToScreenPoint(new Vector3(0f, 5f * MathF.Tan(MathF.PI / 6f), 0f));
        // Screen Y grows upwards, so the top edge is 600 and not 0.
        Assert.Equal(600f, top.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void TheFirstLiveCameraIsMainAndRenderersAreListedWhileLive()
    {
        Assert.Null(Camera.main);
        var first = new GameObject("first").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.main);
        // Disabling a camera is enough to pass the role on to the next live one; it needn't be
        // destroyed.
        first.enabled = false;
        Assert.Same(second, Camera.main);

        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        Assert.Contains(cube, Renderer.all);
        cube.gameObject.SetActive(false);
        Assert.DoesNotContain(cube, Renderer.all);
    }

    [Fact]
    public void ACubesBoundsFollowItsTransform()
    {
        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        cube.transform.position = new Vector3(1f, 2f, 3f);
        cube.transform.localScale = new Vector3(2f, 4f, 6f);
        // The bounds hold half sizes: a unit cube scaled by (2, 4, 6) reaches (1, 2, 3) from its
        // centre.
        Assert.Equal(new Bounds(new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f)), cube.bounds);

        cube.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var turned = cube.bounds;
        // A quarter turn about Z swaps the X and Y reach, from 1 and 2 to 2 and 1.
        Assert.Equal(2f, turned.extents.X, 4);
        Assert.Equal(1f, turned.extents.Y, 4);
    }

    [Fact]
    public void EachRendererHasItsOwnMaterialUnlessGivenOne()
    {
        var a = new GameObject("a").AddComponent<CubeRenderer>();
        var b = new GameObject("b").AddComponent<CubeRenderer>();
        a.material.color = Color.red;
        Assert.Equal(Color.white, b.material.color);

        var shared = new Material("shared");
        a.material = shared;
        b.material = shared;
        // Changed after the assignment, so the new colour shows only if the renderers hold the
        // material itself and not a copy.
        shared.SetColor(Material.MainColor, Color.blue);
        Assert.Equal(Color.blue, a.material.color);
        Assert.Equal(Color.black, shared.GetColor("_EmissionColor"));
    }
}
