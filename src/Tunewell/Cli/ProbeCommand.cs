using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Streaming.Connection;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Hls;
using Vantora.Radio.Streaming.Icy;
using static Tunewell.Cli.HeadlessEngine;

namespace Tunewell.Cli;

/// <summary>
/// The "probe" verb: connects to a stream as a player would, prints the status line and the
/// response headers, then the first song titles that the stream announces (with --json, one
/// <see cref="ProbeReport"/> instead). Exit code 0 when the server answered with success and its
/// first bytes are audio the player decodes; otherwise the <see cref="ExitCode"/> of the failure,
/// said in one sentence on the error stream: no answer or an error status, a web page or bytes
/// that are not audio the player decodes, a stream that ended or stalled before its audio.
/// </summary>
public static class ProbeCommand
{
    /// <summary>Seconds to wait for the titles when --seconds is not given.</summary>
    public const double DEFAULT_SECONDS = 15;

    // Enough for the format check to see several frames of any bitrate after a tag or a mid-frame
    // start, and to decode the first frames of every format (Ogg's header pages, a FLAC frame).
    private const int HEAD_BYTES = 48 * 1024;

    /// <summary>Builds the command; its action reads the stream on the caller's thread.</summary>
    public static Command Create()
    {
        var url = new Argument<string>("url") { Description = "Stream address (http:// or https://)" };
        var titles = new Option<int>("--titles")
        {
            Description = "How many different song titles to wait for",
            DefaultValueFactory = _ => 2,
        };
        var seconds = SecondsOption.Create("Longest time to wait for them (default " + DEFAULT_SECONDS + ")");
        var json = new Option<bool>("--json") { Description = "Print one JSON document instead of the lines" };
        var command = new Command("probe", "Show a stream's response headers and its first song titles") { url, titles, seconds, json };
        command.SetAction((result, cancel) => Task.FromResult(RunUntilQuit(cancel, stop => Run(
            result.GetRequiredValue(url),
            result.GetValue(titles),
            result.GetValue(seconds) ?? DEFAULT_SECONDS,
            result.GetValue(json),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            stop))));
        return command;
    }

    private static int Run(string url, int titleCount, double seconds, bool json, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        var probe = new Probe(url, json ? TextWriter.Null : output, new ProgressLine(error));
        var (exit, failure) = probe.Run(titleCount, seconds, cancel);
        if (failure != null)
        {
            Verdict.Fail(error, "probe", exit, failure);
        }

        if (json)
        {
            JsonOutput.Write(output, probe.Report(exit, Verdict.Sentence(failure)));
        }

        return exit;
    }

    /// <summary>One probe of one address: what it learned, printed as it arrives.</summary>
    private sealed class Probe(string url, TextWriter lines, ProgressLine progress)
    {
        private readonly Dictionary<string, string> headers = [];
        private readonly TitleCollector titles = new(HEAD_BYTES);
        private int? status;
        private string? reasonPhrase;
        private string? contentType;
        private int? metaInterval;
        private string? format;

        public ProbeReport Report(int exit, string? failure) =>
            new(url, status, reasonPhrase, headers, contentType, metaInterval, format, titles.AudioBytes, titles.All, exit, failure);

        /// <summary>The exit code and, for a failure, the sentence that says it.</summary>
        public (int Exit, string? Failure) Run(int titleCount, double seconds, CancellationToken cancel)
        {
            using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            deadline.CancelAfter(TimeSpan.FromSeconds(seconds));
            var within = seconds.ToString(CultureInfo.InvariantCulture) + " s";
            CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
            try
            {
                progress.Show("Connecting to " + url);
                using var client = IcyRequest.CreateClient();
                using var request = IcyRequest.Create(client, url.Trim());
                using var response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
                progress.Clear();
                Answered(response);
                if (!response.IsSuccessStatusCode)
                {
                    return (ExitCode.UNREACHABLE, "the server answered " + status + " " + reasonPhrase + "; check the address.");
                }

                if (contentType != null && contentType.StartsWith("text/html", StringComparison.OrdinalIgnoreCase))
                {
                    return (ExitCode.NOT_AUDIO, "the address serves a web page (" + contentType + "), not an audio stream; use the stream's own address.");
                }

                if (contentType != null && StreamFormat.IsUnsupported(contentType, out var codec))
                {
                    return (ExitCode.NOT_AUDIO, "the station sends " + codec + " audio (" + contentType + "), which cannot be played.");
                }

                using var body = response.Content.ReadAsStream(deadline.Token);
                using var closeOnDeadline = deadline.Token.Register(body.Dispose);
                byte[] head = [];
                if (PlaylistLink.IsPlaylist(url, contentType))
                {
                    head = ReadHead(body);
                    if (PlaylistLink.IsHls(Encoding.UTF8.GetString(head)))
                    {
                        return ProbeHls(titleCount, within, deadline.Token, cancel);
                    }
                }

                // Any other playlist is judged by its bytes, as a stream is.
                titles.WriteAudio(head, 0, head.Length);
                ReadTitles(body, metaInterval != null ? titleCount : 0);
                return titles.AudioBytes > 0 ? Judge() : (ExitCode.STREAM_ENDED, NoAudio("the server closed the stream without sending audio"));
            }
            catch (Exception) when (cancel.IsCancellationRequested)
            {
                progress.Clear();
                return (ExitCode.INTERRUPTED, "interrupted " + (status == null ? "while connecting to " + url : "while reading " + url) + ".");
            }
            catch (Exception ex) when (deadline.IsCancellationRequested && ex is OperationCanceledException or IOException or ObjectDisposedException)
            {
                progress.Clear();
                if (status == null)
                {
                    return (ExitCode.UNREACHABLE, "the server did not answer within " + within + ". Check the address or try again later.");
                }

                if (titles.AudioBytes == 0)
                {
                    return (ExitCode.STREAM_ENDED, NoAudio("the server sent no audio within " + within));
                }

                lines.WriteLine("No more titles within " + within + ".");
                return Judge();
            }
            catch (Exception ex)
            {
                progress.Clear();
                return (status == null ? ExitCode.UNREACHABLE : ExitCode.STREAM_ENDED, SafeText.Clean(ex.Message) + ". Check the address or try again later.");
            }
        }

        /// <summary>The first bytes of a playlist's body, as much as a playlist may be: whether it is HLS is in its text.</summary>
        private static byte[] ReadHead(Stream body)
        {
            var head = new byte[PlaylistLink.MAX_BYTES];
            int filled = 0, n;
            while (filled < head.Length && (n = body.Read(head, filled, head.Length - filled)) > 0)
            {
                filled += n;
            }

            return head[..filled];
        }

        /// <summary>
        /// Plays the HLS station the address is through an <see cref="HlsReader"/> until the titles
        /// asked for and the head of the audio have arrived, the reader ends, or the time is up; says
        /// the variants and the one playing, then judges the audio as any stream's.
        /// </summary>
        private (int Exit, string? Failure) ProbeHls(int titleCount, string within, CancellationToken deadline, CancellationToken cancel)
        {
            var collector = new HlsCollector(titles);
            using var reader = new HlsReader(new Uri(url.Trim()), collector);
            var run = reader.Start();
            var clock = Stopwatch.StartNew();
            var named = false;
            while (!run.IsCompleted && !deadline.IsCancellationRequested && !collector.Has(titleCount))
            {
                deadline.WaitHandle.WaitOne(50);
                named = named || NameStream(reader, collector);
                foreach (var title in collector.TakeNew())
                {
                    progress.Clear();
                    lines.WriteLine("Title: " + SafeText.Clean(title));
                }

                progress.Show("Reading the HLS station " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            }

            // Nothing reaches the collector once the reader has ended: the audio is judged after it.
            reader.Dispose();
            run.ContinueWith(static _ => { }, TaskScheduler.Default).Wait(TimeSpan.FromSeconds(1));
            progress.Clear();
            var failure = run.IsCompleted && !run.IsFaulted ? run.Result : null;
            if (cancel.IsCancellationRequested)
            {
                return (ExitCode.INTERRUPTED, "interrupted while reading " + url + ".");
            }

            if (collector.AudioBytes == 0)
            {
                return failure != null
                    ? (reader.Refused ? ExitCode.NOT_AUDIO : ExitCode.STREAM_ENDED, char.ToLowerInvariant(failure[0]) + failure[1..])
                    : (ExitCode.STREAM_ENDED, NoAudio("the HLS station sent no audio within " + within));
            }

            if (!named)
            {
                NameStream(reader, collector);
            }

            if (!collector.Has(titleCount))
            {
                lines.WriteLine(failure != null ? "The HLS station ended: " + SafeText.Clean(failure) : "No more titles within " + within + ".");
            }

            return Judge();
        }

        /// <summary>Prints the "Stream:" line once the reader knows its variant and audio has arrived; whether it did.</summary>
        private bool NameStream(HlsReader reader, HlsCollector collector)
        {
            if (collector.AudioBytes == 0)
            {
                return false;
            }

            progress.Clear();
            lines.WriteLine(reader.Variant is { } variant
                ? "Stream: HLS, " + reader.VariantCount + (reader.VariantCount == 1 ? " variant" : " variants") + ", playing " +
                  (variant.Bandwidth / 1000.0).ToString("0", CultureInfo.InvariantCulture) + " kbit/s"
                : "Stream: HLS, a media playlist");
            return true;
        }

        private static string NoAudio(string what) => what + ". It may be down or not a radio stream; try again later or check the address.";

        private void Answered(HttpResponseMessage response)
        {
            status = (int)response.StatusCode;
            reasonPhrase = response.ReasonPhrase;
            contentType = response.Content.Headers.ContentType?.MediaType;
            lines.WriteLine(SafeText.Clean("HTTP/" + response.Version + " " + status + " " + reasonPhrase));
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            {
                var value = SafeText.Clean(string.Join(", ", values));
                headers[SafeText.Clean(name)] = value;
                lines.WriteLine(SafeText.Clean(name) + ": " + value);
            }

            var interval = IcyHeaders.MetaInterval(IcyHeaders.Value(response.Headers, IcyHeaders.METAINT));
            metaInterval = interval > 0 ? interval : null;
        }

        /// <summary>Whether the first bytes are audio the player decodes, and which format.</summary>
        private (int Exit, string? Failure) Judge()
        {
            var sniffed = StreamFormat.Sniff(titles.Head, out var unsupported);
            format = sniffed?.ToString();
            if (sniffed != null)
            {
                WriteAudio();
                return (ExitCode.OK, null);
            }

            return (ExitCode.NOT_AUDIO, unsupported.Length > 0
                ? "the station sends " + unsupported + " audio, which cannot be played."
                : "the first " + titles.Head.Length + " bytes the server sent are not MP3, Ogg, FLAC or AAC audio; check the address.");
        }

        /// <summary>
        /// Names the codec, rate and channels that the first audio decodes to, and the songs named
        /// inside it (Ogg streams carry their titles there, not in metadata blocks).
        /// </summary>
        private void WriteAudio()
        {
            var audio = AudioProbe.Of(titles.Head, contentType);
            if (audio.Failure != null)
            {
                lines.WriteLine("Audio: " + audio.Failure);
                return;
            }

            lines.WriteLine("Audio: " + audio.Codec + ", " + audio.SampleRate + " Hz, " + (audio.Channels == 1 ? "mono" : audio.Channels + " channels"));
            if (audio.HighEfficiency)
            {
                lines.WriteLine("HE-AAC: playing its core");
            }

            foreach (var song in audio.Songs)
            {
                lines.WriteLine("Title: " + SafeText.Clean(song));
            }
        }

        /// <summary>Reads until the titles asked for and the head of the audio have arrived, or the body ends.</summary>
        private void ReadTitles(Stream body, int titleCount)
        {
            if (metaInterval == null)
            {
                lines.WriteLine("No song titles: the server sends no metadata interval.");
            }

            var demultiplexer = new IcyMetadataDemultiplexer(metaInterval ?? 0);
            var buffer = new byte[16 * 1024];
            var clock = Stopwatch.StartNew();
            while (titles.Count < titleCount || !titles.HeadFull)
            {
                var n = body.Read(buffer, 0, buffer.Length);
                if (n <= 0)
                {
                    lines.WriteLine("The server closed the stream.");
                    return;
                }

                demultiplexer.Process(buffer, n, titles);
                foreach (var title in titles.TakeNew())
                {
                    progress.Clear();
                    lines.WriteLine("Title: " + SafeText.Clean(title));
                }

                progress.Show("Waiting for song titles " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            }

            progress.Clear();
        }
    }

    /// <summary>Keeps the stream titles of the metadata blocks, each one once, in order of arrival, and the first audio bytes.</summary>
    private sealed class TitleCollector(int headBytes) : IIcyStreamSink
    {
        private readonly List<string> seen = [];
        private readonly List<string> fresh = [];
        private readonly byte[] head = new byte[headBytes];
        private int headLength;

        public int Count => seen.Count;

        public IReadOnlyList<string> All => seen;

        public long AudioBytes { get; private set; }

        public ReadOnlySpan<byte> Head => head.AsSpan(0, headLength);

        public bool HeadFull => headLength == head.Length;

        public void WriteAudio(byte[] buffer, int offset, int count) => Add(buffer.AsSpan(offset, count));

        public void ReadMetadata(ReadOnlySpan<byte> block) => AddTitle(new RecordInfo(IcyMetadataText.Decode(block)).StreamTitle);

        public void Add(ReadOnlySpan<byte> audio)
        {
            var taken = Math.Min(audio.Length, head.Length - headLength);
            audio[..taken].CopyTo(head.AsSpan(headLength));
            headLength += taken;
            AudioBytes += audio.Length;
        }

        public void AddTitle(string song)
        {
            var title = SafeText.Clean(song);
            if (!seen.Contains(title))
            {
                seen.Add(title);
                fresh.Add(title);
            }
        }

        public List<string> TakeNew()
        {
            var taken = fresh.ToList();
            fresh.Clear();
            return taken;
        }
    }

    /// <summary>
    /// Hands what an <see cref="HlsReader"/> unpacks, on its task, to the probe's collector; the
    /// probe's thread reads it through the same lock.
    /// </summary>
    private sealed class HlsCollector(TitleCollector titles) : IHlsAudioSink
    {
        private readonly Lock sync = new();

        public long AudioBytes
        {
            get
            {
                lock (sync)
                {
                    return titles.AudioBytes;
                }
            }
        }

        /// <summary>Whether <paramref name="titleCount"/> titles and the head of the audio have arrived.</summary>
        public bool Has(int titleCount)
        {
            lock (sync)
            {
                return titles.Count >= titleCount && titles.HeadFull;
            }
        }

        public List<string> TakeNew()
        {
            lock (sync)
            {
                return titles.TakeNew();
            }
        }

        public void WriteAudio(ReadOnlySpan<byte> audio)
        {
            lock (sync)
            {
                titles.Add(audio);
            }
        }

        public void SegmentStarts(HlsSegmentStart segment)
        {
        }

        public void SongStarts(string title, long position)
        {
            lock (sync)
            {
                titles.AddTitle(title);
            }
        }
    }
}
