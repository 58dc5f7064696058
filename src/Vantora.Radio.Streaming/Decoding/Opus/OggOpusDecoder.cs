using Concentus;
using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Decoding.Opus;

/// <summary>
/// Decodes Ogg Opus at 48 kHz through Concentus (managed Opus), fed by our Ogg packet reader.
/// Each logical stream drops its pre-skip, applies its output gain and names its song from
/// OpusTags; a chained stream (a new logical stream per song) continues without a gap. Only
/// channel mapping family 0 (mono or stereo) is played.
/// </summary>
public sealed class OggOpusDecoder : IAudioDecoder
{
    /// <summary>Opus decodes at 48 kHz whatever the input rate was.</summary>
    public const int OutputRate = 48000;

    // The longest Opus packet: 120 ms.
    private const int MaxPacketFrames = OutputRate * 120 / 1000;

    private readonly Stream source;
    private readonly OggPacketReader packets;
    private readonly Queue<InBandSong> songs = new();
    private Concentus.Structs.OpusDecoder? opus;
    private float[] decoded = new float[MaxPacketFrames * 2];
    private int pendingOffset;
    private int pendingLength;
    private int channels;
    private float gain = 1f;
    private int skipRemaining;
    private long streamSamples;
    private StreamState state = StreamState.None;
    private long framesOut;

    /// <param name="source">The stream's audio bytes, from an Ogg page boundary on.</param>
    public OggOpusDecoder(Stream source)
    {
        ArgumentNullException.ThrowIfNull(source);
        this.source = source;
        packets = new OggPacketReader(source);
    }

    private enum StreamState
    {
        None,
        AwaitingTags,
        Audio,
    }

    /// <inheritdoc/>
    public int SampleRate => framesOut > 0 ? OutputRate : 0;

    /// <inheritdoc/>
    public int Channels { get; private set; }

    /// <summary>Why the stream cannot be decoded (not Opus, a channel mapping other than family 0); null while it can.</summary>
    public string? Failure { get; private set; }

    /// <inheritdoc/>
    public int Read(Span<float> destination)
    {
        int written = 0;
        while (Failure is null)
        {
            if (pendingOffset < pendingLength)
            {
                // A new stream with another channel count starts in the next read.
                if (written > 0 && channels != Channels)
                {
                    break;
                }

                Channels = channels;
                int frames = Math.Min((destination.Length - written) / channels, (pendingLength - pendingOffset) / channels);
                int count = frames * channels;
                decoded.AsSpan(pendingOffset, count).CopyTo(destination[written..]);
                pendingOffset += count;
                written += count;
                framesOut += frames;
                if (pendingOffset < pendingLength)
                {
                    break;
                }
            }

            if (!TryDecodeNext())
            {
                break;
            }
        }

        return written;
    }

    /// <inheritdoc/>
    public bool TryTakeSong(out InBandSong song) => songs.TryDequeue(out song);

    /// <inheritdoc/>
    public void Dispose()
    {
        opus?.Dispose();
        source.Dispose();
    }

    // Decodes packets until samples are pending; false when the bytes that arrived run out.
    private bool TryDecodeNext()
    {
        while (Failure is null && packets.TryRead(out var packet))
        {
            if (packet.StartsStream)
            {
                StartStream(packet.Data);
                continue;
            }

            switch (state)
            {
                case StreamState.AwaitingTags:
                    if (packet.Data.StartsWith("OpusTags"u8) && VorbisComments.TryRead(packet.Data[8..], out string artist, out string title))
                    {
                        songs.Enqueue(new InBandSong(framesOut, artist, title));
                    }

                    state = StreamState.Audio;
                    break;
                case StreamState.Audio when DecodePacket(packet):
                    return true;
            }
        }

        return false;
    }

    private void StartStream(ReadOnlySpan<byte> header)
    {
        state = StreamState.None;
        if (OpusHead.Parse(header) is not { } head)
        {
            Failure = "The Ogg stream does not carry Opus: its first packet is no OpusHead.";
            return;
        }

        if (head.MappingFamily != 0 || head.Channels > 2)
        {
            Failure = $"Opus channel mapping family {head.MappingFamily} ({head.Channels} channels) is not supported: only family 0, mono or stereo, is.";
            return;
        }

        if (opus is null || channels != head.Channels)
        {
            opus?.Dispose();
            opus = CreateManagedDecoder(head.Channels);
        }
        else
        {
            opus.ResetState();
        }

        channels = head.Channels;
        gain = (float)Math.Pow(10, head.OutputGain / 20);
        skipRemaining = head.PreSkip;
        streamSamples = 0;
        state = StreamState.AwaitingTags;
    }

    // Concentus's factory would pick a native libopus when one is installed; the library stays
    // managed everywhere, so the managed decoder is made directly.
#pragma warning disable CS0618
    private static Concentus.Structs.OpusDecoder CreateManagedDecoder(int channels) => new(OutputRate, channels);
#pragma warning restore CS0618

    private bool DecodePacket(in OggPacket packet)
    {
        int frames;
        try
        {
            frames = opus!.Decode(packet.Data, decoded, MaxPacketFrames, false);
        }
        catch (OpusException)
        {
            // A damaged packet: drop it, the next one decodes on its own.
            return false;
        }

        // The last page's granule position says where the stream's audio ends: trim what the
        // final packet decoded beyond it (counted, like the granule, from before the pre-skip).
        long before = streamSamples;
        streamSamples += frames;
        if (packet.EndsStream && packet.Granule >= 0 && streamSamples > packet.Granule)
        {
            frames = (int)Math.Max(0, packet.Granule - before);
        }

        int skip = Math.Min(skipRemaining, frames);
        skipRemaining -= skip;
        pendingOffset = skip * channels;
        pendingLength = frames * channels;
        if (gain != 1f)
        {
            foreach (ref float sample in decoded.AsSpan(pendingOffset, pendingLength - pendingOffset))
            {
                sample *= gain;
            }
        }

        return pendingOffset < pendingLength;
    }
}
