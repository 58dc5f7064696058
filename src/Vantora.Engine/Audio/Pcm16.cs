using System.Buffers.Binary;

namespace Vantora.Engine.Audio;

/// <summary>
/// The one conversion of float samples to 16-bit PCM, shared by every writer of 16-bit audio
/// (the WAV tap, the recorder, the player's capture, the exporter): × 32767, truncated toward
/// zero, clamped to ±32767 first so a loud sample clips instead of wrapping to the other sign,
/// NaN as silence. Any thread; allocates nothing.
/// </summary>
public static class Pcm16
{
    /// <summary>Full scale of a 16-bit sample: a float sample of 1 becomes this.</summary>
    public const float SCALE = 32767f;

    /// <summary><paramref name="sample"/> as a 16-bit sample, clipped to full scale; NaN becomes 0.</summary>
    public static short From(float sample) =>
        sample >= 1f ? (short)32767 : sample <= -1f ? (short)-32767 : float.IsNaN(sample) ? (short)0 : (short)(sample * SCALE);

    /// <summary>Writes each sample of <paramref name="samples"/> as two little-endian bytes into <paramref name="into"/>.</summary>
    public static void Write(ReadOnlySpan<float> samples, Span<byte> into)
    {
        if (into.Length < samples.Length * 2)
        {
            throw new ArgumentException("Two bytes are needed for every sample.", nameof(into));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], From(samples[i]));
        }
    }
}
