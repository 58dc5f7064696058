using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Common.Util;

/// <summary>
/// Blends its renderer's colour (or a material's "_Color") towards random colours, a new one at
/// random intervals. Main thread.
/// </summary>
public class RandomColor : Component
{
    /// <summary>Whether the colour changes at intervals at all.</summary>
    public bool UseInterval = true;

    /// <summary>Seconds between changes (min = x, max = y).</summary>
    public Vector2 ChangeInterval = new(5f, 10f);

    /// <summary>Ranges of the random colour's hue (0..1 round the circle), saturation, value and alpha.</summary>
    public Vector2 HueRange = new(0f, 1f);

    /// <summary>Range of the random colour's saturation, 0..1 (min = x, max = y).</summary>
    public Vector2 SaturationRange = new(1f, 1f);

    /// <summary>Range of the random colour's value, 0..1 (min = x, max = y).</summary>
    public Vector2 ValueRange = new(1f, 1f);

    /// <summary>Range of the random colour's alpha, 0..1 (min = x, max = y).</summary>
    public Vector2 AlphaRange = new(1f, 1f);

    /// <summary>Random greys (of a value and alpha in their ranges) instead of colours.</summary>
    public bool GrayScale;

    /// <summary>A material to colour instead of the renderer's own.</summary>
    public Material? Material;

    /// <summary>Whether a random colour is set at start.</summary>
    public bool RandomColorAtStart;

    private readonly RandomBlend blend = new();
    private Color startColor;
    private Color endColor;
    private Renderer? targetRenderer;

    /// <summary>The colour now shown, or null without a renderer or material.</summary>
    public Color? CurrentColor => Material?.GetColor(Engine.Core.Material.MainColor) ?? targetRenderer?.material.color;

    /// <inheritdoc />
    protected override void Start()
    {
        targetRenderer = GetComponent<Renderer>();
        blend.Start(ChangeInterval);
        if (RandomColorAtStart)
        {
            startColor = NextColor();
            Apply(startColor);
        }
        else
        {
            startColor = CurrentColor ?? Color.white;
        }

        // Until the first change comes, the blend stays on the colour it started with.
        endColor = startColor;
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
            endColor = NextColor();
        }

        Apply(Color.Lerp(startColor, endColor, blend.Factor));
        if (blend.Advance(dt))
        {
            startColor = CurrentColor ?? endColor;
        }
    }

    private Color NextColor()
    {
        if (GrayScale)
        {
            var grey = RandomValues.Range(ValueRange);
            return new Color(grey, grey, grey, RandomValues.Range(AlphaRange));
        }

        return BaseHelper.HSVToRGB(
            RandomValues.Range(HueRange) * 360f,
            RandomValues.Range(SaturationRange),
            RandomValues.Range(ValueRange),
            RandomValues.Range(AlphaRange));
    }

    private void Apply(Color color)
    {
        if (Material != null)
        {
            Material.SetColor(Engine.Core.Material.MainColor, color);
        }
        else if (targetRenderer != null)
        {
            targetRenderer.material.color = color;
        }
    }
}
