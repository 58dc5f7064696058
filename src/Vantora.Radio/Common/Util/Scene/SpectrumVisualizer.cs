using System.Numerics;
using Vantora.Engine.Core;

namespace Vantora.Common.Util;

/// <summary>
/// A row of bars, one per pair of spectrum values of an <see cref="FFTAnalyzer"/>, built once at
/// start from <see cref="VisualTemplate"/> in the colours of the hue circle and scaled to the
/// spectrum every frame (main thread).
/// </summary>
public class SpectrumVisualizer : Component
{
    /// <summary>The analyzer whose spectrum the bars show.</summary>
    public FFTAnalyzer? Analyzer;

    /// <summary>Template of one bar (an object with a renderer).</summary>
    public ObjectTemplate? VisualTemplate;

    /// <summary>Width and depth of one bar, and the distance between bars.</summary>
    public float Width = 0.075f;

    /// <summary>Height of a bar per unit of spectrum value.</summary>
    public float Gain = 70f;

    /// <summary>Whether the row grows to the right (else to the left).</summary>
    public bool LeftToRight = true;

    /// <summary>Alpha of the bars' colours.</summary>
    public float Opacity = 1f;

    private Transform[] bars = [];

    /// <summary>The bars made at start, lowest frequency first.</summary>
    public IReadOnlyList<Transform> Bars => bars;

    /// <inheritdoc />
    protected override void Start()
    {
        if (Analyzer == null || VisualTemplate == null)
        {
            return;
        }

        var count = Analyzer.Samples.Length / 2;
        bars = new Transform[count];
        var origin = transform.position;
        for (var i = 0; i < count; i++)
        {
            var bar = VisualTemplate.Instantiate(transform).transform;
            var offset = i * Width * (LeftToRight ? 1f : -1f);
            bar.position = origin + new Vector3(offset, 0f, 0f);
            bar.rotation = Quaternion.Identity;
            var renderer = bar.gameObject.GetComponentInChildren<Renderer>(true);
            if (renderer != null)
            {
                renderer.material.color = BaseHelper.HSVToRGB(i * 360f / count, 1f, 1f, Opacity);
            }

            bars[i] = bar;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Analyzer == null)
        {
            return;
        }

        var samples = Analyzer.Samples;
        for (var i = 0; i < bars.Length && i < samples.Length; i++)
        {
            if (!bars[i].isDestroyed)
            {
                bars[i].localScale = new Vector3(Width, samples[i] * Gain, Width);
            }
        }
    }
}
