using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Common.Util;

/// <summary>Blends its object's scale towards random scales, a new one at random intervals. Main thread.</summary>
public class RandomScaler : Component
{
    /// <summary>Whether the scale changes at intervals at all.</summary>
    public bool UseInterval = true;

    /// <summary>Seconds between changes (min = x, max = y).</summary>
    public Vector2 ChangeInterval = new(10f, 20f);

    /// <summary>Smallest and largest scale per axis.</summary>
    public Vector3 ScaleMin = new(0.1f, 0.1f, 0.1f);

    /// <summary>Largest scale per axis.</summary>
    public Vector3 ScaleMax = new(3f, 3f, 3f);

    /// <summary>One random factor (between the x values) for all axes.</summary>
    public bool Uniform = true;

    /// <summary>Whether a random scale is set at start.</summary>
    public bool RandomScaleAtStart;

    private readonly RandomBlend blend = new();
    private Vector3 startScale;
    private Vector3 endScale;

    /// <inheritdoc />
    protected override void Start()
    {
        blend.Start(ChangeInterval);
        if (RandomScaleAtStart)
        {
            transform.localScale = NextScale();
        }

        startScale = transform.localScale;

        // Until the first change comes, the blend stays on the scale it started with.
        endScale = startScale;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!UseInterval)
        {
            return;
        }

        var dt = Time.deltaTime;
        if (blend.Tick(dt, ChangeInterval))
        {
            endScale = NextScale();
        }

        transform.localScale = Vector3.Lerp(startScale, endScale, Math.Clamp(blend.Factor, 0f, 1f));
        if (blend.Advance(dt))
        {
            startScale = transform.localScale;
        }
    }

    private Vector3 NextScale()
    {
        if (Uniform)
        {
            var factor = RandomValues.Range(ScaleMin.X, ScaleMax.X);
            return new Vector3(factor);
        }

        return new Vector3(RandomValues.Range(ScaleMin.X, ScaleMax.X), RandomValues.Range(ScaleMin.Y, ScaleMax.Y), RandomValues.Range(ScaleMin.Z, ScaleMax.Z));
    }
}
