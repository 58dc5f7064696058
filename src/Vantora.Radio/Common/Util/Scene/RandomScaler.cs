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

    public Vector3 ScaleMax = new(3f, 3f, 3f);

    /// <summary>One random factor (between the x values) for all axes.</summary>
    public bool Uniform = true;

    /// <summary>Whether a random scale is set at start.</summary>
    public bool RandomScaleAtStart;

    private float elapsedTime;
    private float changeTime;
    private float lerpTime;
    private Vector3 startScale;
    private Vector3 endScale;

    protected override void Start()
    {
        changeTime = RandomValues.Range(ChangeInterval);
        if (RandomScaleAtStart)
        {
            transform.localScale = NextScale();
        }

        startScale = transform.localScale;

        // Until the first change comes, the blend stays on the scale it started with.
        endScale = startScale;
    }

    protected override void Update()
    {
        if (!UseInterval)
        {
            return;
        }

        var dt = Time.deltaTime;
        elapsedTime += dt;
        if (elapsedTime > changeTime)
        {
            elapsedTime = 0f;
            lerpTime = 0f;
            endScale = NextScale();
            changeTime = RandomValues.Range(ChangeInterval);
        }

        transform.localScale = Vector3.Lerp(startScale, endScale, Math.Clamp(lerpTime, 0f, 1f));
        if (lerpTime < 1f)
        {
            lerpTime += dt / (changeTime - 0.1f);
        }
        else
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
