using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Tunewell.Demo;

/// <summary>The frame rate in the frame's corner, coloured by how smooth it is. Main thread.</summary>
public sealed class FrameRateLabel : Component
{
    public Text? Label;

    private float smoothedFrameTime = 1f / 60f;

    protected override void Update()
    {
        smoothedFrameTime += (Time.unscaledDeltaTime - smoothedFrameTime) * 0.1f;
        if (Label != null && Time.frameCount % 10 == 0 && smoothedFrameTime > 0f)
        {
            var fps = 1f / smoothedFrameTime;
            Label.color = fps < 15f ? DemoLook.Failed : fps < 29f ? DemoLook.Waiting : DemoLook.Playing;
            Label.text = string.Format(CultureInfo.InvariantCulture, "FPS {0:0.}", fps);
        }
    }
}
