using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.UI.Util;

/// <summary>
/// Shows the frame rate and frame time in a label, smoothed over about ten frames and coloured
/// green from 29 frames per second, orange from 15, red below. Main thread.
/// </summary>
public sealed class FPSDisplay : Component
{
    public const string CalculatingText = "<i>...calculating <b>FPS</b>...</i>";
    public const string SlowFormat = "<color=#E57373><b>FPS: {0:0.}</b> ({1:0.0} ms)</color>";
    public const string MediumFormat = "<color=#FFB74D><b>FPS: {0:0.}</b> ({1:0.0} ms)</color>";
    public const string FastFormat = "<color=#81C784><b>FPS: {0:0.}</b> ({1:0.0} ms)</color>";

    /// <summary>The label the rate is shown in.</summary>
    public Text? FPS;

    private float smoothedFrameTime;
    private float elapsedTime;
    private float milliseconds;
    private float framesPerSecond;

    /// <summary>The label format for a frame rate.</summary>
    public static string FormatFor(float fps) =>
        fps < 15f ? SlowFormat : fps < 29f ? MediumFormat : FastFormat;

    protected override void Update()
    {
        var frameTime = Time.unscaledDeltaTime;
        smoothedFrameTime += (frameTime - smoothedFrameTime) * 0.1f;
        elapsedTime += frameTime;
        if (FPS == null)
        {
            return;
        }

        if (elapsedTime < 1f)
        {
            FPS.text = CalculatingText;
            return;
        }

        if (Time.frameCount % 3 == 0 && smoothedFrameTime > 0f)
        {
            framesPerSecond = 1f / smoothedFrameTime;
            milliseconds = smoothedFrameTime * 1000f;
            FPS.text = string.Format(CultureInfo.InvariantCulture, FormatFor(framesPerSecond), framesPerSecond, milliseconds);
        }
    }
}
