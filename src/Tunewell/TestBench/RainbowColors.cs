using Vantora.Common.Util;
using Vantora.Engine.Core;

namespace Vantora.Radio.Test;

/// <summary>Colours its object's renderer with the HSV colour of its settings, every frame. Main thread.</summary>
public sealed class RainbowColors : Component
{
    /// <summary>0 to 360.</summary>
    public float Hue;

    /// <summary>0 to 1.</summary>
    public float Saturation = 1f;

    /// <summary>0 to 1.</summary>
    public float Value = 1f;

    /// <summary>0 to 1.</summary>
    public float Alpha = 1f;

    private Renderer? target;

    protected override void Start() => target = GetComponent<Renderer>();

    protected override void Update()
    {
        if (target != null)
        {
            target.material.color = BaseHelper.HSVToRGB(Math.Clamp(Hue, 0f, 360f), Math.Clamp(Saturation, 0f, 1f),
                Math.Clamp(Value, 0f, 1f), Math.Clamp(Alpha, 0f, 1f));
        }
    }
}
