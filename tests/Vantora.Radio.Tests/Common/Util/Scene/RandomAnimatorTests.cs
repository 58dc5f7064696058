/*
 * Tests the components that change colour, rotation and scale at random intervals. Because the
 * drawn values are unknown, the tests check bounds, or set the lower and upper bound equal to make
 * a result exact. Time moves only through Runtime.Step and Runtime.Run, so intervals can be
 * counted in simulated seconds. NewCube supplies the coloured object the components are added to.
 */
using System.Numerics;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Xunit;

namespace Vantora.Radio.Tests.SceneUtil;

public sealed class RandomAnimatorTests
{
    public RandomAnimatorTests()
    {
        Runtime.Reset();
    }

    [Fact]
    public void WithoutIntervalsTheColourStaysAsItStarted()
    {
        var cube = NewCube(Color.green);
        var colors = cube.gameObject.AddComponent<RandomColor>();
        colors.UseInterval = false;
        // A short interval on purpose: the 2 s run would hold at least ten changes if UseInterval
        // were ignored.
        colors.ChangeInterval = new Vector2(0.1f, 0.2f);

        Runtime.Run(2f, 0.05f);

        Assert.Equal(Color.green, cube.material.color);
    }

    [Fact]
    public void ColoursBlendToRandomTargetsWithinTheRanges()
    {
        var cube = NewCube(Color.black);
        var colors = cube.gameObject.AddComponent<RandomColor>();
        // Equal bounds fix the interval at 0.3 s, so the 60 steps of 0.05 s below span about ten
        // changes.
        colors.ChangeInterval = new Vector2(0.3f, 0.3f);
        colors.GrayScale = true;
        colors.ValueRange = new Vector2(0.6f, 0.9f);
        colors.AlphaRange = new Vector2(0.5f, 0.5f);
        Runtime.Step(0.05f);
        Assert.Equal(Color.black, cube.material.color); // no target drawn yet

        var seen = new HashSet<Color>();
        for (var i = 0; i < 60; i++)
        {
            Runtime.Step(0.05f);
            seen.Add(cube.material.color);
        }

        // After a few changes every blend lies between greys of the range (the first started from black).
        Runtime.Run(0.6f, 0.05f);
        var c = cube.material.color;
        // Exact equality holds for grey: the three channels start equal, get equal targets and are
        // blended alike.
        Assert.Equal(c.r, c.g);
        Assert.Equal(c.g, c.b);
        // The small margin allows for float rounding in the blend.
        Assert.InRange(c.r, 0.6f - 1e-4f, 0.9f + 1e-4f);
        Assert.Equal(0.5f, c.a, 4);
        Assert.True(seen.Count > 10, "the colour moves");
    }

    [Fact]
    public void AMaterialIsColouredInsteadOfTheRenderer()
    {
        var cube = NewCube(Color.blue);
        var shared = new Material("shared");
        var colors = cube.gameObject.AddComponent<RandomColor>();
        colors.Material = shared;
        colors.RandomColorAtStart = true;
        // Without saturation the random hue has no effect, and the value is pinned to 0.25, so the
        // random start colour is known exactly.
        colors.SaturationRange = new Vector2(0f, 0f);
        colors.ValueRange = new Vector2(0.25f, 0.25f);

        Runtime.Step(0.05f);

        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), shared.color);
        Assert.Equal(Color.blue, cube.material.color);
    }

    [Fact]
    public void TheRotatorTurnsAtARandomSpeedWithinTheBoundsOnceTheFirstIntervalIsOver()
    {
        var cube = NewCube(Color.white);
        var rotator = cube.gameObject.AddComponent<RandomRotator>();
        rotator.ChangeInterval = new Vector2(0.2f, 0.2f);
        // The ranges of the three axes do not overlap, so a mix-up of axes would fail the checks
        // below.
        rotator.SpeedMin = new Vector3(10f, 20f, 30f);
        rotator.SpeedMax = new Vector3(11f, 21f, 31f);
        // 0.1 s is still inside the first interval of 0.2 s, so nothing may have turned yet.
        Runtime.Step(0.1f);
        Assert.Equal(Quaternion.Identity, cube.transform.localRotation);

        Runtime.Run(0.2f, 0.1f);

        var speed = rotator.Speed;
        // Magnitudes are compared because the speed may be negative as well as positive.
        Assert.InRange(MathF.Abs(speed.X), 10f, 11f);
        Assert.InRange(MathF.Abs(speed.Y), 20f, 21f);
        Assert.InRange(MathF.Abs(speed.Z), 30f, 31f);
        Assert.NotEqual(Quaternion.Identity, cube.transform.localRotation);
    }

    [Fact]
    public void ARandomRotationAtStartIsAUnitQuaternion()
    {
        var rotator = NewCube(Color.white).gameObject.AddComponent<RandomRotator>();
        rotator.RandomRotationAtStart = true;
        Runtime.Step(0.01f);

        // A rotation made of random parts must be normalized, or it would distort what it turns.
        Assert.Equal(1f, rotator.transform.localRotation.Length(), 4);
        Assert.NotEqual(Quaternion.Identity, rotator.transform.localRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScalerBlendsToScalesWithinTheBounds(bool uniform)
    {
        var scaler = NewCube(Color.white).gameObject.AddComponent<RandomScaler>();
        scaler.ChangeInterval = new Vector2(0.3f, 0.3f);
        scaler.Uniform = uniform;
        scaler.ScaleMin = new Vector3(2f, 4f, 6f);
        scaler.ScaleMax = new Vector3(3f, 5f, 7f);
        scaler.RandomScaleAtStart = true;
        Runtime.Step(0.05f);

        var start = scaler.transform.localScale;
        Assert.InRange(start.X, 2f, 3f);
        if (uniform)
        {
            // A uniform scale takes the X range for all three axes: a Y equal to X lies in 2 to 3,
            // outside its own bounds of 4 to 5.
            Assert.Equal(start.X, start.Y);
            Assert.Equal(start.X, start.Z);
        }
        else
        {
            Assert.InRange(start.Y, 4f, 5f);
            Assert.InRange(start.Z, 6f, 7f);
        }

        // Five intervals of 0.3 s: blends between scales inside the bounds must stay inside them
        // too.
        Runtime.Run(1.5f, 0.05f);
        Assert.InRange(scaler.transform.localScale.X, 2f - 1e-4f, 3f + 1e-4f);
    }

    [Fact]
    public void WithoutIntervalsTheScaleStays()
    {
        var scaler = NewCube(Color.white).gameObject.AddComponent<RandomScaler>();
        scaler.UseInterval = false;
        scaler.ChangeInterval = new Vector2(0.1f, 0.1f);
        Runtime.Run(1f, 0.05f);
        Assert.Equal(Vector3.One, scaler.transform.localScale);
    }

    /// <summary>
    /// Sets the colour before a test adds its component, so the component finds it as the starting
    /// colour.
    /// </summary>
    private static CubeRenderer NewCube(Color color)
    {
        var cube = new GameObject("cube").AddComponent<CubeRenderer>();
        cube.material.color = color;
        return cube;
    }
}
