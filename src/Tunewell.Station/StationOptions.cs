using System.Text;
using Tunewell.Station.Hls;

namespace Tunewell.Station;

/// <summary>
/// What a <see cref="StationServer"/> serves and how it behaves, including the faults that tests
/// of a client ask for. Read once by <see cref="StationServer.Start"/>; later changes have no effect.
/// </summary>
public sealed class StationOptions
{
    /// <summary>The audio files played one after another in a loop; all of one format (MP3, Ogg Vorbis, Ogg Opus, Ogg FLAC, FLAC or ADTS AAC).</summary>
    public IReadOnlyList<string> Files { get; init; } = [];

    /// <summary>
    /// Song titles by file position ("Artist - Title"); a missing or null entry takes the title
    /// from the file's ID3v1 tag or Vorbis comments, else its file name.
    /// </summary>
    public IReadOnlyList<string?> Titles { get; init; } = [];

    /// <summary>
    /// When set, the server is also a local open directory: paths under "/json/" (and the
    /// stations' icons under "/favicon/") answer the directory's API from these stations, whose
    /// addresses point at this server's stream; every other path streams as before.
    /// </summary>
    public RadioBrowser.StationDirectory? Directory { get; init; }

    /// <summary>The TCP port on 127.0.0.1; 0 picks a free one (see <see cref="StationServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>
    /// Audio bytes between two metadata blocks, sent to clients that ask with "Icy-MetaData: 1".
    /// Null: 16000 for MP3 and native FLAC, no metadata for Ogg (as Ogg mounts usually do); 0: never.
    /// </summary>
    public int? MetaInt { get; init; }

    /// <summary>
    /// When set, this exact "icy-metaint" value (for example "abc" or "-5") is sent to clients
    /// that ask for metadata, and the body carries plain audio without metadata blocks.
    /// </summary>
    public string? MetaIntHeader { get; init; }

    /// <summary>Audio bytes sent at once on connect before pacing starts (64 KiB, like common servers).</summary>
    public int BurstBytes { get; init; } = 64 * 1024;

    /// <summary>Answer with the status line "ICY 200 OK" instead of "HTTP/1.0 200 OK".</summary>
    public bool IcyStatusLine { get; init; }

    /// <summary>Encoding of the metadata text: UTF-8 (default) or, like some servers, ISO-8859-1 (<see cref="Encoding.Latin1"/>).</summary>
    public Encoding TitleEncoding { get; init; } = new UTF8Encoding(false);

    /// <summary>The StreamUrl item of each metadata block; null leaves the item out.</summary>
    public string? StreamUrl { get; init; } = "";

    /// <summary>The "icy-name" header.</summary>
    public string Name { get; init; } = "Tunewell Station";

    /// <summary>The "icy-genre" header.</summary>
    public string Genre { get; init; } = "Test";

    /// <summary>The "icy-url" header; null sends the station's own address.</summary>
    public string? StationUrl { get; init; }

    /// <summary>The "icy-notice2" header.</summary>
    public string Notice { get; init; } = "Tunewell.Station<BR>";

    /// <summary>
    /// Response headers that replace the station's own header of the same name (case-insensitive)
    /// or are added after them; a null value removes that header.
    /// </summary>
    public IReadOnlyDictionary<string, string?> Headers { get; init; } = new Dictionary<string, string?>();

    /// <summary>Close the connection after this many audio bytes (metadata not counted).</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Stop sending after this many audio bytes but keep the connection open until the client leaves.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Answer every request with this HTTP error status (for example 404 or 500) and a short text body.</summary>
    public int? ErrorStatus { get; init; }

    /// <summary>The only path that serves the stream (for example "/live"); null serves it on every path.</summary>
    public string? Mount { get; init; }

    /// <summary>
    /// Answer "302 Found" with this Location (a path or a full address) to requests for any path
    /// other than <see cref="Mount"/>; with no mount, to every request.
    /// </summary>
    public string? RedirectTo { get; init; }

    /// <summary>Speak TLS with a self-signed certificate made at start (<see cref="StationServer.Certificate"/>).</summary>
    public bool Https { get; init; }

    /// <summary>Send the body with chunked transfer encoding (HTTP/1.1); the metadata interval counts de-chunked bytes.</summary>
    public bool Chunked { get; init; }

    /// <summary>How far requests are answered; <see cref="StationAnswer.Stream"/> unless a test wants a silent server.</summary>
    public StationAnswer Answer { get; init; } = StationAnswer.Stream;

    /// <summary>
    /// Bytes of the first file skipped on every connection, so that the body starts there (for
    /// example in the middle of an MP3 frame, as a server's burst does). MP3 stations only.
    /// </summary>
    public int StartOffset { get; init; }

    /// <summary>Bytes sent at the start of every body before the audio and counted as audio (an ID3v2 tag, an encoder's header frame).</summary>
    public byte[]? Prelude { get; init; }

    /// <summary>Flip one bit in every this many audio bytes, as damaged data does.</summary>
    public int? FlipBitEvery { get; init; }

    /// <summary>Send exactly these bytes as the whole body and close (a web page, a playlist, another codec); the files are not sent.</summary>
    public byte[]? Body { get; init; }

    /// <summary>Pacing speed after the burst as a share of real time: 0.5 sends at half the bitrate.</summary>
    public double Speed { get; init; } = 1.0;

    /// <summary>
    /// After the burst, hold the paced audio back and send it in one gust every this many seconds
    /// (the same average rate, delivered the way a busy server's relay does); 0: steady steps.
    /// </summary>
    public double GustSeconds { get; init; }

    /// <summary>Send the full title block in every metadata block, as some servers do, instead of empty ones between changes.</summary>
    public bool RepeatTitles { get; init; }

    /// <summary>Only the first this many connections get <see cref="DropAfterBytes"/> or <see cref="StallAfterBytes"/>; null: all (a server that fails once, then serves a reconnect).</summary>
    public int? FaultyConnections { get; init; }

    /// <summary>End a dropped connection with a reset (RST) instead of a close, as a broken link does.</summary>
    public bool DropWithReset { get; init; }

    /// <summary>
    /// Play like a live server: every connection starts at the station's live point (play time
    /// since start, over all files in a loop) less the burst, so a reconnect's burst overlaps what
    /// the listener already has. Assumes files of one bitrate. MP3 stations only.
    /// </summary>
    public bool Live { get; init; }

    /// <summary>Serve the files as an HLS station (playlists and segments) instead of one ICY stream; MP3 or AAC files.</summary>
    public HlsStationOptions? Hls { get; init; }
}
