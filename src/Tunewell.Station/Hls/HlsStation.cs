/*
 * Turns a looping list of audio files into live HLS, worked out from the clock on each request,
 * with no segment kept ready. Create checks the options and has each variant's files cut into a
 * plan; AnswerAsync then routes each request to a playlist or a segment. Completed ties them
 * together: it counts the segments played so far, which sets both the playlist window and the
 * highest segment number served. After construction only the failure counts change, and they sit
 * in a concurrent dictionary so that requests may overlap.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Tunewell.Station.Hls;

/// <summary>
/// The HLS side of a station: answers the master playlist ("/" and "/master.m3u8"), each
/// variant's live media playlist ("/hi/live.m3u8") and its segments ("/hi/42.aac"). The live
/// point moves with the station's clock, so the media sequence advances in real time and the
/// playlist lists the latest segments; the faults of <see cref="HlsStationOptions"/> apply here.
/// </summary>
internal sealed class HlsStation
{
    /// <summary>The master playlist's path.</summary>
    public const string MasterPath = "/master.m3u8";

    // Timestamps start one second in, so that the clock reference sent a little before the first
    // frame never falls below zero.
    private const long PtsStart = 90000;

    private readonly HlsStationOptions options;
    /// <summary>
    /// The station's own files come first and are always present; Completed and MasterPlaylist read
    /// entry 0.
    /// </summary>
    private readonly HlsVariantStream[] variants;
    private readonly Func<TimeSpan> clock;
    private readonly int targetDuration;
    /// <summary>
    /// Requests per segment number, counted from SegmentErrorsFrom on. The key leaves out the
    /// variant, so hi/42 and lo/42 share one count.
    /// </summary>
    private readonly ConcurrentDictionary<long, int> segmentFailures = new();

    private HlsStation(HlsStationOptions options, HlsVariantStream[] variants, Func<TimeSpan> clock)
    {
        this.options = options;
        this.variants = variants;
        this.clock = clock;
        // Whole seconds, rounded up over all variants, so that no listed segment outlasts the
        // announced target. Taking off 1e-9 keeps a rounding error from adding a second:
        // 2.0000000001 gives 2, while 2.1 gives 3.
        targetDuration = (int)Math.Max(1, Math.Ceiling(variants.Max(v => v.Plan.LongestSeconds) - 1e-9));
    }

    /// <summary>
    /// Cuts the station's files (and the low variant's) into segments. Throws
    /// <see cref="ArgumentException"/> (parameter "options") for options that cannot work.
    /// </summary>
    public static HlsStation Create(HlsStationOptions options, IReadOnlyList<StationTrack> tracks, IReadOnlyList<StationTrack> lowTracks, Func<TimeSpan> clock)
    {
        // The first matching arm wins. NaN is named because it fails every comparison, and an
        // unset SegmentErrorStatus or SegmentErrorTimes matches no range, so null passes. The
        // tracks must hold at least one file, as the Ogg check reads tracks[0].
        string? problem = options switch
        {
            { SegmentSeconds: <= 0 or double.NaN } => "Hls.SegmentSeconds: must be above 0.",
            { WindowSegments: < 1 } => "Hls.WindowSegments: must be at least 1.",
            { SegmentErrorStatus: < 400 or > 599 } => "Hls.SegmentErrorStatus: must be an HTTP error status (400 to 599).",
            { SegmentErrorTimes: < 1 } => "Hls.SegmentErrorTimes: must be at least 1.",
            _ when string.IsNullOrWhiteSpace(options.PlaylistContentType) || options.PlaylistContentType.Any(char.IsControl) =>
                "Hls.PlaylistContentType: one media type on one line.",
            _ when tracks[0].Format == StationFormat.Ogg => "Hls: segments are cut from MP3 or AAC files, not Ogg.",
            _ when lowTracks.Count > 0 && lowTracks.Count != tracks.Count => "Hls.LowFiles: one file per station file.",
            _ when lowTracks.Any(t => t.Format != tracks[0].Format) => "Hls.LowFiles: the same format as the station's files.",
            _ => null,
        };
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(options));
        }

        var main = Variant("hi", tracks, options);
        HlsVariantStream[] variants = lowTracks.Count == 0 ? [main] : [main, Variant("lo", lowTracks, options)];
        return new HlsStation(options, variants, clock);
    }

    /// <summary>Answers one request of the HLS station.</summary>
    public async Task AnswerAsync(Stream stream, StationRequest request, CancellationToken stop)
    {
        // "/" leaves no parts and gets the master playlist; "/hi/42.aac" leaves a variant name and
        // a file name. Segment numbers parse as bare digits, so a sign gives 404, as does a
        // segment not yet played to its end. Segments that have left the window are still served.
        var parts = request.Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var variant = parts.Length == 2 ? variants.FirstOrDefault(v => v.Name == parts[0]) : null;
        if (parts.Length == 0 || request.Path == MasterPath)
        {
            await WriteAsync(stream, options.PlaylistContentType, Encoding.UTF8.GetBytes(MasterPlaylist()), stop).ConfigureAwait(false);
        }
        else if (variant is not null && parts[1] == "live.m3u8")
        {
            await WriteAsync(stream, options.PlaylistContentType, Encoding.UTF8.GetBytes(MediaPlaylist(variant)), stop).ConfigureAwait(false);
        }
        else if (variant is not null && long.TryParse(Path.GetFileNameWithoutExtension(parts[1]), NumberStyles.None, CultureInfo.InvariantCulture, out long sequence)
            && parts[1].EndsWith(Extension(variant), StringComparison.Ordinal) && sequence < Completed())
        {
            // Asked only once the segment is known to exist, because each call counts as one
            // request towards the failures.
            if (Fails(sequence) is int status)
            {
                await StationConnection.WriteTextResponseAsync(stream, status, [], stop).ConfigureAwait(false);
                return;
            }

            await WriteAsync(stream, SegmentType(variant), Segment(variant, sequence), stop).ConfigureAwait(false);
        }
        else
        {
            await StationConnection.WriteTextResponseAsync(stream, 404, [], stop).ConfigureAwait(false);
        }
    }

    private static HlsVariantStream Variant(string name, IReadOnlyList<StationTrack> tracks, HlsStationOptions options)
    {
        var plan = HlsSegmentPlan.Cut(tracks, options.SegmentSeconds);
        // Transport packets, PES headers and program tables add about a tenth to the audio.
        double overhead = options.Container == HlsContainer.TransportStream ? 1.1 : 1.0;
        // The file with the highest average rate decides: 16,000 bytes per second announce 128,000
        // bits as packed audio.
        long bandwidth = (long)Math.Ceiling(tracks.Max(t => t.BytesPerSecond) * 8 * overhead);
        return new HlsVariantStream(name, tracks, plan, bandwidth);
    }

    private string MasterPlaylist()
    {
        var text = new StringBuilder("#EXTM3U\n#EXT-X-VERSION:3\n");
        // One codec serves all variants, since Create refuses low files of another format than the
        // first file.
        string codecs = variants[0].Tracks[0].Format == StationFormat.Aac ? "mp4a.40.2" : "mp4a.40.34";
        foreach (var variant in variants)
        {
            text.Append(CultureInfo.InvariantCulture, $"#EXT-X-STREAM-INF:BANDWIDTH={variant.Bandwidth},CODECS=\"{codecs}\"\n{variant.Name}/live.m3u8\n");
        }

        return text.ToString();
    }

    private string MediaPlaylist(HlsVariantStream variant)
    {
        long completed = Completed();
        // With 12 segments completed and a window of 5, the list runs from 7 to 11 and the media
        // sequence is 7. The count is read once, so header and entries agree even if a segment
        // completes meanwhile.
        long first = Math.Max(0, completed - options.WindowSegments);
        var text = new StringBuilder("#EXTM3U\n#EXT-X-VERSION:3\n");
        text.Append(CultureInfo.InvariantCulture, $"#EXT-X-TARGETDURATION:{targetDuration}\n#EXT-X-MEDIA-SEQUENCE:{first}\n");
        if (options.Encrypted)
        {
            text.Append("#EXT-X-KEY:METHOD=AES-128,URI=\"key.bin\"\n");
        }

        for (long sequence = first; sequence < completed; sequence++)
        {
            var piece = variant.Plan.Piece(sequence, out _);
            text.Append(CultureInfo.InvariantCulture, $"#EXTINF:{piece.Seconds:0.000},{variant.Tracks[piece.Track].Title}\n{sequence}{Extension(variant)}\n");
        }

        return text.ToString();
    }

    private byte[] Segment(HlsVariantStream variant, long sequence)
    {
        var piece = variant.Plan.Piece(sequence, out double start);
        var track = variant.Tracks[piece.Track];
        var frames = track.Audio.Span.Slice(piece.Offset, piece.Length);
        // The start counts on over the loops, so timestamps keep rising when the files repeat: a
        // start of 10 s gives 990,000. Both packers cut the value to 33 bits.
        long pts = PtsStart + (long)Math.Round(start * 90000);
        return options.Container == HlsContainer.TransportStream
            ? TsMuxer.Mux(frames, track.Format, pts)
            : PackedAudio.Pack(frames, pts, track.Title);
    }

    // Segments played by now on the station's clock, counted as if the station had already run
    // for a window's length, so that the first playlist is full.
    private long Completed()
    {
        var now = clock();
        if (options.FreezePlaylistAfter is { } freeze && now > freeze)
        {
            now = freeze;
        }

        // Five segments of 2 s add 10 s, so segments 0 to 4 count as played at time zero. The
        // freeze is applied before this, so a frozen playlist stays full too.
        return variants[0].Plan.CompletedBy(now.TotalSeconds + options.WindowSegments * options.SegmentSeconds);
    }

    private int? Fails(long sequence)
    {
        if (options.SegmentErrorStatus is not int status || sequence < options.SegmentErrorsFrom)
        {
            return null;
        }

        // The count includes this request: with SegmentErrorTimes at 2, the first two requests
        // fail and the third is served.
        int failures = segmentFailures.AddOrUpdate(sequence, 1, (_, n) => n + 1);
        return options.SegmentErrorTimes is int times && failures > times ? null : status;
    }

    private string Extension(HlsVariantStream variant) =>
        options.Container == HlsContainer.TransportStream ? ".ts" : variant.Tracks[0].Format == StationFormat.Aac ? ".aac" : ".mp3";

    /// <summary>
    /// Must follow the same cases as Extension, so that the type sent fits the name in the
    /// playlist.
    /// </summary>
    private string SegmentType(HlsVariantStream variant) =>
        options.Container == HlsContainer.TransportStream ? "video/mp2t" : variant.Tracks[0].Format == StationFormat.Aac ? "audio/aac" : "audio/mpeg";

    private static async Task WriteAsync(Stream stream, string contentType, byte[] body, CancellationToken stop)
    {
        // The length is that of the encoded bytes, not of the text, as titles may hold characters
        // longer than one byte in UTF-8.
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nCache-Control: no-cache\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop).ConfigureAwait(false);
        await stream.WriteAsync(body, stop).ConfigureAwait(false);
        await stream.FlushAsync(stop).ConfigureAwait(false);
    }
}
