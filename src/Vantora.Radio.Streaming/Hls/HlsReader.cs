using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Vantora.Radio.Streaming.Connection;

namespace Vantora.Radio.Streaming.Hls;

/// <summary>
/// Plays an HLS station into an <see cref="IHlsAudioSink"/>: loads the master playlist and picks a
/// variant, reloads the live media playlist as its target duration says, fetches each new segment
/// in order, and writes the audio inside (packed audio behind its ID3 tag, or the audio stream of
/// an MPEG-TS segment) as one continuous byte stream, with where each segment and song starts.
/// It ends with a reason when the station cannot be played on: a playlist refused or gone, one
/// that stops updating, a segment that keeps failing, a closed playlist played to its end.
/// </summary>
/// <remarks>
/// Runs as one task on the thread pool from <see cref="Start"/>; the sink is called on it.
/// <see cref="Dispose"/> may be called from any thread and stops it at once.
/// </remarks>
public sealed class HlsReader : IDisposable
{
    // A live playlist that brings nothing new for this many target durations has stopped.
    private const int STALLED_TARGET_DURATIONS = 3;
    private const int SEGMENT_ATTEMPTS = 3;
    // A live start this many segments before the end, as players do to stay clear of the edge.
    private const int START_SEGMENTS_FROM_END = 3;
    private const int MAX_PLAYLIST_BYTES = 1 << 20;
    private const int MAX_SEGMENT_BYTES = 16 << 20;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    private static readonly string[] AudioCodecs = ["mp4a", "mp3", "ac-3", "ec-3", "opus", "flac"];

    private readonly Uri address;
    private readonly IHlsAudioSink sink;
    private readonly long? maxBandwidth;
    private readonly HttpClient http;
    private readonly CancellationTokenSource stopping = new();
    private readonly SinkWriter writer;
    private readonly TsDemultiplexer demultiplexer;
    private byte[] body = new byte[64 * 1024];
    private string lastTitle = "";
    private Task<string?>? run;
    private HlsVariant? variant;
    private int variantCount;
    private bool refused;

    /// <param name="address">The master or media playlist's http or https address.</param>
    /// <param name="sink">Where the audio, segment starts and songs go.</param>
    /// <param name="maxBandwidth">The highest variant bandwidth (bits per second) to pick; null picks the highest audio variant.</param>
    public HlsReader(Uri address, IHlsAudioSink sink, long? maxBandwidth = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(sink);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException("An HLS station is read from an http or https address.", nameof(address));
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBandwidth ?? 1, nameof(maxBandwidth));
        this.address = address;
        this.sink = sink;
        this.maxBandwidth = maxBandwidth;
        writer = new SinkWriter(sink);
        demultiplexer = new TsDemultiplexer(writer);
        http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = RequestTimeout, AutomaticDecompression = DecompressionMethods.All })
        {
            Timeout = RequestTimeout,
        };
    }

    /// <summary>
    /// Completes when the reader has ended: with the reason in one sentence, or null when
    /// <see cref="Dispose"/> stopped it. Null before <see cref="Start"/>.
    /// </summary>
    public Task<string?>? Completion => run;

    /// <summary>
    /// Whether the reader ended because the station's playlists cannot be played (encrypted, not
    /// HLS, a local address, no variant with audio), not because of the network or the stream's end.
    /// Any thread; final once <see cref="Completion"/> has completed.
    /// </summary>
    public bool Refused => Volatile.Read(ref refused);

    /// <summary>The variant picked from the master playlist; null before it was loaded, and when the address is a media playlist. Any thread.</summary>
    public HlsVariant? Variant => Volatile.Read(ref variant);

    /// <summary>How many variants the master playlist lists; 0 before it was loaded, and when the address is a media playlist. Any thread.</summary>
    public int VariantCount => Volatile.Read(ref variantCount);

    /// <summary>Starts reading on a pool task; once only.</summary>
    public Task<string?> Start()
    {
        ObjectDisposedException.ThrowIf(stopping.IsCancellationRequested, this);
        return run ??= Task.Run(RunAsync);
    }

    /// <summary>Stops the reader at once: requests in flight are aborted; the sink gets nothing after <see cref="Completion"/> completes.</summary>
    public void Dispose()
    {
        if (!stopping.IsCancellationRequested)
        {
            stopping.Cancel();
        }

        if (run is null)
        {
            http.Dispose();
        }
    }

    private async Task<string?> RunAsync()
    {
        try
        {
            return await ReadAsync(stopping.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            return null;
        }
        finally
        {
            http.Dispose();
        }
    }

    private async Task<string?> ReadAsync(CancellationToken stop)
    {
        var (playlist, failure, unreachable) = await LoadPlaylistAsync(address, stop).ConfigureAwait(false);
        if (playlist is null)
        {
            return unreachable ? failure : Refuse(failure!);
        }

        var mediaAddress = address;
        if (playlist.Master is { } master)
        {
            var audio = master.Variants.Where(HasAudio).ToList();
            if (audio.Count == 0)
            {
                return Refuse("The station's master playlist lists no variant with audio, so there is nothing to play.");
            }

            var picked = new HlsMasterPlaylist(audio).Pick(maxBandwidth);
            Volatile.Write(ref variantCount, master.Variants.Count);
            Volatile.Write(ref variant, picked);
            mediaAddress = picked.Uri;
            (playlist, failure, unreachable) = await LoadPlaylistAsync(mediaAddress, stop).ConfigureAwait(false);
            if (playlist is null)
            {
                return unreachable ? failure : Refuse(failure!);
            }
        }

        if (playlist.Media is not { } media)
        {
            return Refuse("The station's variant playlist is another master playlist, not a list of segments.");
        }

        long last = StartBefore(media);
        var sinceNew = Stopwatch.StartNew();
        while (true)
        {
            var loaded = Stopwatch.StartNew();
            if (media.Segments.Count > 0 && media.Segments[^1].Sequence < last)
            {
                // The numbers went back: the station restarted its stream. Join it anew.
                last = StartBefore(media);
            }

            bool changed = false;
            foreach (var segment in media.SegmentsAfter(last))
            {
                if (await FetchSegmentAsync(segment, stop).ConfigureAwait(false) is { } segmentFailure)
                {
                    return segmentFailure;
                }

                last = segment.Sequence;
                changed = true;
                sinceNew.Restart();
            }

            if (media.Ended)
            {
                return "The station's stream has ended (its playlist is closed).";
            }

            var stalledAfter = TimeSpan.FromSeconds(media.TargetDuration * STALLED_TARGET_DURATIONS);
            if (sinceNew.Elapsed > stalledAfter)
            {
                return $"The station's playlist stopped updating: no new segment for {stalledAfter.TotalSeconds:0.#} seconds.";
            }

            var wait = media.ReloadAfter(changed) - loaded.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait, stop).ConfigureAwait(false);
            }

            // A reload that failed on the way counts as one that brought nothing new.
            (playlist, failure, unreachable) = await LoadPlaylistAsync(mediaAddress, stop).ConfigureAwait(false);
            if (playlist?.Media is { } reloaded)
            {
                media = reloaded;
            }
            else if (!unreachable)
            {
                return Refuse(failure ?? "The station's variant playlist turned into a master playlist.");
            }
        }
    }

    private string Refuse(string reason)
    {
        Volatile.Write(ref refused, true);
        return reason;
    }

    // The sequence number before the first segment to take: a live start a few segments before
    // the end, a closed playlist from its first.
    private static long StartBefore(HlsMediaPlaylist media)
    {
        var segments = media.Segments;
        return segments.Count == 0 ? -1
            : media.Ended ? segments[0].Sequence - 1
            : segments[Math.Max(0, segments.Count - START_SEGMENTS_FROM_END)].Sequence - 1;
    }

    private async Task<string?> FetchSegmentAsync(HlsSegment segment, CancellationToken stop)
    {
        string? failure = null;
        for (int attempt = 1; attempt <= SEGMENT_ATTEMPTS; attempt++)
        {
            (int length, failure) = await GetAsync(segment.Uri, MAX_SEGMENT_BYTES, stop).ConfigureAwait(false);
            if (failure is null)
            {
                Unpack(segment, body.AsSpan(0, length));
                return null;
            }

            // Spaced so that the attempts cover about the segment's own play time.
            await Task.Delay(TimeSpan.FromSeconds(Math.Clamp(segment.Duration / 2, 0.1, 2)), stop).ConfigureAwait(false);
        }

        return $"Segment {segment.Sequence} of the station's stream failed {SEGMENT_ATTEMPTS} times ({failure}).";
    }

    private void Unpack(HlsSegment segment, ReadOnlySpan<byte> data)
    {
        var title = segment.Title;
        if (IsTransportStream(data))
        {
            demultiplexer.Reset();
            int head = 0;
            // The segment's time is its first PES packet's: its audio is held until that is known,
            // so that the segment is announced before its first byte.
            writer.Hold();
            while (head < data.Length && demultiplexer.Pts < 0)
            {
                int take = Math.Min(TsDemultiplexer.PACKET, data.Length - head);
                demultiplexer.Push(data.Slice(head, take));
                head += take;
            }

            StartSegment(segment, title, demultiplexer.Pts, writer.Written);
            writer.Release();
            demultiplexer.Push(data[head..]);
            return;
        }

        if (PackedAudioTag.TryRead(data, out int tagLength, out var tagTitle, out long timestamp))
        {
            data = data[tagLength..];
            title = string.IsNullOrEmpty(tagTitle) ? title : tagTitle;
        }

        StartSegment(segment, title, timestamp, writer.Written);
        writer.Pass(data);
    }

    private void StartSegment(HlsSegment segment, string title, long timestamp, long position)
    {
        sink.SegmentStarts(new HlsSegmentStart(segment.Sequence, position, timestamp));
        if (title.Length > 0 && title != lastTitle)
        {
            lastTitle = title;
            sink.SongStarts(title, position);
        }
    }

    // The playlist, or why not; Unreachable when it did not arrive (worth another try), not when it was refused.
    private async Task<(HlsPlaylist? Playlist, string? Failure, bool Unreachable)> LoadPlaylistAsync(Uri uri, CancellationToken stop)
    {
        var (length, failure) = await GetAsync(uri, MAX_PLAYLIST_BYTES, stop).ConfigureAwait(false);
        if (failure is not null)
        {
            return (null, $"The station's playlist could not be loaded ({failure}).", true);
        }

        var playlist = HlsPlaylist.Parse(Encoding.UTF8.GetString(body, 0, length), uri);
        return playlist.Problem is { } problem ? (null, problem, false) : (playlist, null, false);
    }

    // Reads the whole answer into the body buffer, which grows once to the largest answer seen.
    private async Task<(int Length, string? Failure)> GetAsync(Uri uri, int limit, CancellationToken stop)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.TryAddWithoutValidation("User-Agent", Reading.StationReader.USER_AGENT);
            // The station's own server gets the password of its address; a segment elsewhere does not.
            AddressCredentials.Add(request, address);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (0, $"HTTP {(int)response.StatusCode}");
            }

            await using var content = await response.Content.ReadAsStreamAsync(stop).ConfigureAwait(false);
            int length = 0;
            while (true)
            {
                if (length == body.Length)
                {
                    if (length >= limit)
                    {
                        return (0, $"larger than {limit / 1024} KiB");
                    }

                    Array.Resize(ref body, Math.Min(limit, body.Length * 2));
                }

                int n = await content.ReadAsync(body.AsMemory(length), stop).ConfigureAwait(false);
                if (n == 0)
                {
                    return (length, null);
                }

                length += n;
            }
        }
        catch (Exception e) when (!stop.IsCancellationRequested && e is HttpRequestException or IOException or TaskCanceledException)
        {
            return (0, e is TaskCanceledException ? $"no answer within {RequestTimeout.TotalSeconds:0} seconds" : e.Message.TrimEnd('.'));
        }
    }

    private static bool IsTransportStream(ReadOnlySpan<byte> data) =>
        data.Length >= TsDemultiplexer.PACKET && data[0] == 0x47 && (data.Length < 2 * TsDemultiplexer.PACKET || data[TsDemultiplexer.PACKET] == 0x47);

    // No CODECS says nothing either way; a list of codecs without an audio one is video alone.
    private static bool HasAudio(HlsVariant variant) =>
        variant.Codecs.Length == 0 ||
        variant.Codecs.Split(',').Any(codec => AudioCodecs.Any(prefix => codec.Trim().StartsWith(prefix, StringComparison.OrdinalIgnoreCase)));
}
