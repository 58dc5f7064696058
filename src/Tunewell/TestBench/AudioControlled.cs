/*
 * Polls `MicrophoneLevel.loudness` once per frame and logs it while it is positive, after a single
 * warning at start that no capture device feeds it.
 */
using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>Logs the shared microphone loudness each frame it is above 0. Main thread.</summary>
public sealed class AudioControlled : Component
{
    public const string NO_DEVICE_MESSAGE = "No microphone: the engine has no capture device, so the level stays at 0.";

    protected override void Start() => Log.Warning(NO_DEVICE_MESSAGE, this);

    protected override void Update()
    {
        var loudness = MicrophoneLevel.loudness;
        if (loudness > 0f)
        {
            // The invariant culture keeps the decimal point on every system, so 0.25 is not logged
            // as "0,25".
            Log.Info(loudness.ToString(CultureInfo.InvariantCulture), this);
        }
    }
}
