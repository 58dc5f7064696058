using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>Fills <see cref="Samples"/> with the spectrum of everything the program plays, once per frame (main thread).</summary>
public class FFTAnalyzer : Component
{
    /// <summary>The spectrum, lowest frequencies first; its length (a power of two, 64 to 8192) is the resolution.</summary>
    public float[] Samples = new float[256];

    /// <summary>Output channel to analyse, as the engine numbers them: 0 = left, 1 = right.</summary>
    public int Channel;

    /// <summary>Window function of the analysis.</summary>
    public FFTWindow FFTMode = FFTWindow.BlackmanHarris;

    private bool reportedSettings;

    /// <inheritdoc />
    protected override void Update()
    {
        try
        {
            AudioSpectrum.GetSpectrumData(Samples, Channel, FFTMode);
        }
        catch (ArgumentException ex)
        {
            // A bad setting would fail every frame: say so once, until the settings change.
            if (!reportedSettings)
            {
                reportedSettings = true;
                Log.Error("FFTAnalyzer settings are not usable: " + ex.Message, this);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnValidate() => reportedSettings = false;
}
