using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Tool;

/// <summary>
/// Fades between two audio sources with one position from −1 to 1: towards 1 source A fades out,
/// towards −1 source B does; each keeps the volume it had at start as its full volume. Main thread.
/// </summary>
public class CrossFader : Component
{
    /// <summary>Source A, faded out by positive positions.</summary>
    public AudioSource? SourceA;

    /// <summary>Source B, faded out by negative positions.</summary>
    public AudioSource? SourceB;

    private float volumeA = 1f;
    private float volumeB = 1f;

    /// <summary>
    /// The fader, −1 … 1 (values beyond are taken as the nearest end). Reading gives back the value
    /// last set as long as nobody else changed the sources' volumes.
    /// </summary>
    public float FaderPosition
    {
        get
        {
            var a = SourceA != null ? SourceA.volume / volumeA : 1f;
            var b = SourceB != null ? SourceB.volume / volumeB : 1f;
            var positionA = a < 1f ? 1f - a : 0f;
            var positionB = b < 1f ? b - 1f : 0f;
            if (positionA > 0f && positionB < 0f)
            {
                return 0f;
            }

            return positionA > 0f ? positionA : positionB;
        }

        set
        {
            var position = Math.Clamp(value, -1f, 1f);
            if (SourceA != null)
            {
                SourceA.volume = position > 0f ? (1f - position) * volumeA : volumeA;
            }

            if (SourceB != null)
            {
                SourceB.volume = position < 0f ? (1f + position) * volumeB : volumeB;
            }
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (SourceA != null && SourceB != null && SourceA != SourceB)
        {
            volumeA = SourceA.volume;
            volumeB = SourceB.volume;
        }
        else if (!BaseHelper.isEditorMode)
        {
            Log.Error("'SourceA' or 'SourceB' are null or equals!", this);
        }
    }
}
