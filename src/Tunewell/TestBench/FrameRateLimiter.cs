using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>Caps the application's frame rate at 60 at start when it is unset or higher. Main thread.</summary>
public sealed class FrameRateLimiter : Component
{
    public const int MAX_FRAME_RATE = 60;

    protected override void Start()
    {
        if (Application.targetFrameRate is <= 0 or > MAX_FRAME_RATE)
        {
            Application.targetFrameRate = MAX_FRAME_RATE;
        }
    }
}
