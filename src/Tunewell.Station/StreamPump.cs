using System.Diagnostics;

namespace Tunewell.Station;

/// <summary>
/// The body of one listener's stream: its own position in the station's files, the metadata
/// blocks put in every metaint audio bytes, and the pacing (a burst, then play-time speed).
/// Runs on the connection's task; nothing here is shared with other connections.
/// </summary>
internal sealed class StreamPump
{
    // Paced sends go out in steps of about this much play time: small enough to look like a
    // steady stream to a reader, large enough to keep wake-ups cheap with many listeners.
    private const double PacedStepSeconds = 0.1;
    private const int BurstStepBytes = 16 * 1024;

    private readonly StationServer server;
    private readonly Stream output;
    private readonly int metaInt;
    private readonly byte[] buffer = new byte[32 * 1024];
    private readonly byte[]? oggLink;
    private int filled;

    private int trackIndex = -1;
    private ReadOnlyMemory<byte> trackBytes;
    private int trackOffset;
    private uint nextSerial = 1;

    private int untilMetadata;
    private byte[]? currentBlock;
    private byte[]? lastSentBlock;
    private int seenTitleVersion;

    private long audioSent;
    private double audioSeconds;

    /// <param name="server">The station whose files and titles are streamed.</param>
    /// <param name="output">The connection's body stream.</param>
    /// <param name="metaInt">Audio bytes between metadata blocks; 0 for none.</param>
    public StreamPump(StationServer server, Stream output, int metaInt)
    {
        this.server = server;
        this.output = output;
        this.metaInt = metaInt;
        untilMetadata = metaInt;
        if (server.Format.IsOgg())
        {
            oggLink = new byte[server.Tracks.Max(t => t.Audio.Length)];
        }

        NextTrack();
        if (oggLink is null && server.Options.Live)
        {
            StartAtLivePoint();
        }
        else if (oggLink is null)
        {
            // The first body may start anywhere in the first file, and behind a prelude.
            var offset = server.Options.StartOffset % trackBytes.Length;
            var prelude = server.Options.Prelude ?? [];
            if (offset > 0 || prelude.Length > 0)
            {
                trackBytes = (byte[])[.. prelude, .. trackBytes.Span[offset..]];
            }
        }
    }

    /// <summary>
    /// Sends audio until <paramref name="audioLimit"/> audio bytes have gone out in total (or
    /// without end), the burst at once and the rest at play-time speed.
    /// </summary>
    public async Task RunAsync(long audioLimit, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        double? burstSeconds = null;
        while (audioSent < audioLimit)
        {
            long step;
            if (audioSent < server.BurstBytes)
            {
                step = Math.Min(server.BurstBytes - audioSent, BurstStepBytes);
            }
            else
            {
                // The listener keeps the burst's play time in hand: send when its clock
                // (time since connect plus the burst) reaches what it has.
                burstSeconds ??= audioSeconds;
                double ahead = (audioSeconds - burstSeconds.Value) / server.Options.Speed - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    await Task.Delay(TimeSpan.FromSeconds(ahead + GustWait(clock.Elapsed.TotalSeconds + ahead)), cancel).ConfigureAwait(false);
                }

                step = Math.Max(1, (long)(server.Tracks[trackIndex].BytesPerSecond * PacedStepSeconds));
            }

            await SendAudioAsync((int)Math.Min(step, audioLimit - audioSent), cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Further wait from <paramref name="due"/> (seconds since connect) to the next gust; 0 without gusts.</summary>
    private double GustWait(double due)
    {
        var gust = server.Options.GustSeconds;
        return gust > 0 ? Math.Ceiling(due / gust) * gust - due : 0;
    }

    private async Task SendAudioAsync(int count, CancellationToken cancel)
    {
        while (count > 0)
        {
            if (trackOffset == trackBytes.Length)
            {
                NextTrack();
            }

            if (metaInt > 0 && untilMetadata == 0)
            {
                var block = NextMetadataBlock();
                if (buffer.Length - filled < block.Length)
                {
                    await FlushAsync(cancel).ConfigureAwait(false);
                }

                block.CopyTo(buffer, filled);
                filled += block.Length;
                untilMetadata = metaInt;
            }

            int n = Math.Min(count, trackBytes.Length - trackOffset);
            n = Math.Min(n, buffer.Length - filled);
            if (metaInt > 0)
            {
                n = Math.Min(n, untilMetadata);
            }

            if (n == 0)
            {
                await FlushAsync(cancel).ConfigureAwait(false);
                continue;
            }

            trackBytes.Span.Slice(trackOffset, n).CopyTo(buffer.AsSpan(filled));
            if (server.Options.FlipBitEvery is int every)
            {
                FlipBits(buffer.AsSpan(filled, n), every);
            }

            filled += n;
            trackOffset += n;
            count -= n;
            untilMetadata -= n;
            audioSent += n;
            audioSeconds += n / server.Tracks[trackIndex].BytesPerSecond;
        }

        await FlushAsync(cancel).ConfigureAwait(false);
    }

    // The live point is the play time since the server started; the burst is what lies before it.
    private void StartAtLivePoint()
    {
        double loopBytes = server.Tracks.Sum(t => (double)t.Audio.Length);
        double live = server.Uptime.TotalSeconds * server.Tracks[0].BytesPerSecond - server.BurstBytes;
        double position = live <= 0 ? 0 : live % loopBytes;
        trackIndex = 0;
        while (position >= server.Tracks[trackIndex].Audio.Length)
        {
            position -= server.Tracks[trackIndex].Audio.Length;
            trackIndex++;
        }

        trackBytes = server.Tracks[trackIndex].Audio;
        currentBlock = server.TitleBlocks[trackIndex];
        trackOffset = (int)position;
    }

    // The bit flipped is the middle one of the byte at every "every"-th audio position.
    private void FlipBits(Span<byte> sent, int every)
    {
        long first = audioSent + ((every - 1) - (audioSent % every));
        for (long p = first; p < audioSent + sent.Length; p += every)
        {
            sent[(int)(p - audioSent)] ^= 0x10;
        }
    }

    private async Task FlushAsync(CancellationToken cancel)
    {
        if (filled > 0)
        {
            await output.WriteAsync(buffer.AsMemory(0, filled), cancel).ConfigureAwait(false);
            filled = 0;
        }
    }

    private void NextTrack()
    {
        trackIndex = (trackIndex + 1) % server.Tracks.Count;
        var track = server.Tracks[trackIndex];
        trackOffset = 0;
        currentBlock = server.TitleBlocks[trackIndex];
        if (oggLink is null)
        {
            trackBytes = track.Audio;
        }
        else
        {
            // Each pass of a file is a new logical stream of the chain and needs a serial
            // number of its own, also when one file loops.
            OggFile.CopyWithSerial(track, oggLink, nextSerial++);
            trackBytes = oggLink.AsMemory(0, track.Audio.Length);
        }
    }

    // Like real servers: the full block when the title changed since the last block sent on
    // this connection (and for the first), else an empty one.
    private byte[] NextMetadataBlock()
    {
        var title = server.CurrentTitle;
        if (title is not null && title.Version != seenTitleVersion)
        {
            seenTitleVersion = title.Version;
            currentBlock = title.Block;
        }

        if (lastSentBlock is not null && !server.Options.RepeatTitles && currentBlock.AsSpan().SequenceEqual(lastSentBlock))
        {
            return MetadataBlock.Empty;
        }

        lastSentBlock = currentBlock;
        return currentBlock!;
    }
}
