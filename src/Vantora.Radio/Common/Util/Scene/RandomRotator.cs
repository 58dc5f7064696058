using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Common.Util;

/// <summary>Turns its object at random speeds per axis, new speeds at random intervals. Main thread.</summary>
public class RandomRotator : Component
{
    /// <summary>Whether the speeds change at intervals at all.</summary>
    public bool UseInterval = true;

    /// <summary>Seconds between changes (min = x, max = y).</summary>
    public Vector2 ChangeInterval = new(10f, 20f);

    /// <summary>Slowest and fastest turn per axis, in degrees per second (either way round).</summary>
    public Vector3 SpeedMin = new(5f, 5f, 5f);

    /// <summary>Fastest turn per axis, in degrees per second (either way round).</summary>
    public Vector3 SpeedMax = new(15f, 15f, 15f);

    /// <summary>Whether a random orientation is set at start.</summary>
    public bool RandomRotationAtStart;

    private readonly ChangeClock clock = new();
    private Vector3 speed;

    /// <summary>Degrees per second the object turns now, per axis.</summary>
    public Vector3 Speed => speed;

    /// <inheritdoc />
    protected override void Start()
    {
        clock.Start(ChangeInterval);
        if (RandomRotationAtStart)
        {
            transform.localRotation = RandomValues.Rotation();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (UseInterval && clock.Tick(dt, ChangeInterval))
        {
            speed = new Vector3(AxisSpeed(SpeedMin.X, SpeedMax.X), AxisSpeed(SpeedMin.Y, SpeedMax.Y), AxisSpeed(SpeedMin.Z, SpeedMax.Z));
        }

        transform.Rotate(speed * dt);
    }

    private static float AxisSpeed(float min, float max) => RandomValues.Range(min, max) * (Random.Shared.Next(2) == 0 ? -1f : 1f);
}
