using Concentus;
using Concentus.Structs;
using Vantora.Radio.Streaming.Decoding.Ogg;

namespace Vantora.Radio.Streaming.Decoding.Opus;

/// <summary>
/// Decodes Ogg Opus at 48 kHz through Concentus (managed Opus), fed by our Ogg packet reader.
/// Each logical stream drops its pre-skip, applies its output gain and names its song from
/// OpusTags; a chained stream (a new logical stream per song) continues without a gap. Only
/// channel mapping family 0 (mono or stereo) is played. Audio lost to a damaged or missing page
/// is filled by Opus's own concealment, as long as the next page's granule position says it was
/// (up to two seconds; a longer jump is the server skipping ahead), so what follows keeps its time.
/// </summary>
public sealed class OggOpusDecoder : IAudioDecoder
{
    /// <summary>Opus decodes at 48 kHz whatever the input rate was.</summary>
    public const int OutputRate = 48000;

    // The longest Opus packet: 120 ms.
    private const int MaxPacketFrames = OutputRate * 120 / 1000;

    // Concealment comes in steps of 20 ms. A page holds up to a second (opusenc's, ffmpeg's): two
    // lost in a row is still damage, more missing is a jump (a server skipping ahead).
    private const int ConcealFrames = OutputRate / 50;
    private const int ConcealStep = OutputRate / 400;
    private const int MaxConcealed = 2 * OutputRate;

    // The most packets one page can end.
    private const int MaxPagePackets = 255;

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

    // After a loss, the packets of the next page are held until its granule position says how
    // much audio went missing before them (the buffers are made at the first loss).
    private HeldPacket[] held = [];
    private byte[] heldBytes = [];
    private int heldCount;
    private int heldNext;
    private int heldLength;
    private int heldFrames;
    private bool holding;
    private int lossesSeen;
    private long concealRemaining;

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
        while (Failure is null)
        {
            if (concealRemaining > 0)
            {
                Conceal();
                return true;
            }

            if (!holding && heldNext < heldCount)
            {
                var packet = held[heldNext++];
                if (Decode(heldBytes.AsSpan(packet.Offset, packet.Length), packet.Granule, packet.EndsStream))
                {
                    return true;
                }

                continue;
            }

            if (!packets.TryRead(out var next))
            {
                return false;
            }

            if (next.StartsStream)
            {
                lossesSeen = packets.Losses;
                holding = false;
                StartStream(next.Data);
                continue;
            }

            switch (state)
            {
                case StreamState.AwaitingTags:
                    if (next.Data.StartsWith("OpusTags"u8) && VorbisComments.TryRead(next.Data[8..], out string artist, out string title))
                    {
                        songs.Enqueue(new InBandSong(framesOut, artist, title));
                    }

                    lossesSeen = packets.Losses;
                    state = StreamState.Audio;
                    break;
                case StreamState.Audio when packets.Losses != lossesSeen || holding:
                    lossesSeen = packets.Losses;
                    Hold(next);
                    break;
                case StreamState.Audio when Decode(next.Data, next.Granule, next.EndsStream):
                    return true;
            }
        }

        return false;
    }

    // Keeps a packet of the page after a loss; at the page's last packet, how much went missing is known.
    private void Hold(in OggPacket packet)
    {
        if (!holding)
        {
            (holding, heldCount, heldNext, heldLength, heldFrames) = (true, 0, 0, 0, 0);
            if (held.Length == 0)
            {
                held = new HeldPacket[MaxPagePackets];
            }
        }

        var frames = OpusPacketInfo.GetNumSamples(packet.Data, OutputRate);
        if (heldCount < held.Length && frames > 0)
        {
            if (heldLength + packet.Data.Length > heldBytes.Length)
            {
                Array.Resize(ref heldBytes, Math.Max(Math.Max(heldBytes.Length * 2, 16 * 1024), heldLength + packet.Data.Length));
            }

            packet.Data.CopyTo(heldBytes.AsSpan(heldLength));
            held[heldCount++] = new HeldPacket(heldLength, packet.Data.Length, packet.Granule, packet.EndsStream);
            heldLength += packet.Data.Length;
            heldFrames += frames;
        }

        if (packet.Granule < 0)
        {
            return;
        }

        holding = false;
        var missing = packet.Granule - streamSamples - heldFrames;
        concealRemaining = missing is > 0 and <= MaxConcealed ? missing : 0;
    }

    // Decodes the next stretch of lost audio through Opus's concealment, which fades it out.
    private void Conceal()
    {
        var frames = (int)Math.Min(concealRemaining, ConcealFrames);
        concealRemaining -= frames;

        // Opus conceals whole steps of 2.5 ms; the last one may give a little more than is owed.
        var step = (frames + ConcealStep - 1) / ConcealStep * ConcealStep;
        try
        {
            opus!.Decode(ReadOnlySpan<byte>.Empty, decoded, step, false);
        }
        catch (OpusException)
        {
            decoded.AsSpan(0, step * channels).Clear();
        }

        Take(frames);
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
        (heldCount, heldNext, concealRemaining) = (0, 0, 0);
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

    private bool Decode(ReadOnlySpan<byte> packet, long granule, bool endsStream)
    {
        int frames;
        try
        {
            frames = opus!.Decode(packet, decoded, MaxPacketFrames, false);
        }
        catch (OpusException)
        {
            // A damaged packet: drop it, the next one decodes on its own.
            return false;
        }

        // The last page's granule position says where the stream's audio ends: trim what the
        // final packet decoded beyond it (counted, like the granule, from before the pre-skip).
        if (endsStream && granule >= 0 && streamSamples + frames > granule)
        {
            frames = (int)Math.Max(0, granule - streamSamples);
        }

        return Take(frames);
    }

    // Makes the first frames of what was just decoded pending, less what the pre-skip still drops, with the output gain.
    private bool Take(int frames)
    {
        streamSamples += frames;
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

    private readonly record struct HeldPacket(int Offset, int Length, long Granule, bool EndsStream);
}
