using System.CommandLine;
using System.Diagnostics;
using Vantora.Common.Util;
using Vantora.Engine.Net;
using Vantora.Radio;
using Vantora.Radio.Model;

using Vantora.Engine.Platform;
using Vantora.Radio.Streaming.Decoding;
using Vantora.Radio.Streaming.Icy;
using static Tunewell.Cli.HeadlessEngine;

namespace Tunewell.Cli;

/// <summary>
/// The "probe" verb: connects to a stream as a player would, prints the status line and the
/// response headers, then the first song titles that the stream announces and the codec, rate and
/// channels its first audio decodes to. Exit code 0 when
/// the server answered with success and sent audio; 1 when it did not answer, answered with an
/// error, or sent no audio in time.
/// </summary>
public static class ProbeCommand
{
    /// <summary>Builds the command; its action reads the stream on the caller's thread.</summary>
    public static Command Create()
    {
        var url = new Argument<string>("url") { Description = "Stream address (http:// or https://)" };
        var titles = new Option<int>("--titles")
        {
            Description = "How many different song titles to wait for",
            DefaultValueFactory = _ => 2,
        };
        var seconds = new Option<double>("--seconds")
        {
            Description = "Longest time to wait for them",
            DefaultValueFactory = _ => 15,
        };
        var command = new Command("probe", "Show a stream's response headers and its first song titles") { url, titles, seconds };
        command.SetAction((result, cancel) => Task.FromResult(RunUntilQuit(cancel, stop => Run(
            result.GetRequiredValue(url),
            result.GetValue(titles),
            result.GetValue(seconds),
            result.InvocationConfiguration.Output,
            result.InvocationConfiguration.Error,
            stop))));
        return command;
    }

    private static int Run(string url, int titleCount, double seconds, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.1, seconds)));
        var progress = new ProgressLine(error);
        var answered = false;
        string? contentType = null;
        var titles = new TitleCollector();
        CertificatePolicy.ServerCertificateValidation = BaseHelper.RemoteCertificateValidationCallback;
        try
        {
            progress.Show("Connecting to " + url);
            using var client = IcyRequest.CreateClient();
            using var request = IcyRequest.Create(client, url.Trim());
            using var response = client.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            answered = true;
            contentType = response.Content.Headers.ContentType?.ToString();
            progress.Clear();
            output.WriteLine(SafeText.Clean("HTTP/" + response.Version + " " + (int)response.StatusCode + " " + response.ReasonPhrase));
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            {
                output.WriteLine(SafeText.Clean(name + ": " + string.Join(", ", values)));
            }

            if (!response.IsSuccessStatusCode)
            {
                error.WriteLine("probe: the server answered " + (int)response.StatusCode + " " + response.ReasonPhrase + ". Check the address.");
                return 1;
            }

            var metaInterval = IcyHeaders.MetaInterval(IcyHeaders.Value(response.Headers, IcyHeaders.METAINT));
            if (metaInterval < 1)
            {
                output.WriteLine("No song titles: the server sends no metadata interval.");
            }

            using var body = response.Content.ReadAsStream(deadline.Token);
            using var closeOnDeadline = deadline.Token.Register(body.Dispose);
            ReadTitles(body, metaInterval, metaInterval < 1 ? 0 : titleCount, titles, output, progress);
            if (titles.AudioBytes == 0)
            {
                return noAudio(error, "the server closed the stream without sending audio");
            }

            WriteAudio(titles.Head, response.Content.Headers.ContentType?.ToString(), output);
            return 0;
        }
        catch (Exception ex) when (deadline.IsCancellationRequested && !cancel.IsCancellationRequested && ex is OperationCanceledException or IOException or ObjectDisposedException)
        {
            progress.Clear();
            if (!answered)
            {
                error.WriteLine("probe: the server did not answer within " + seconds + " s. Check the address or try again later.");
                return 1;
            }

            if (titles.AudioBytes == 0)
            {
                return noAudio(error, "the server sent no audio within " + seconds + " s");
            }

            WriteAudio(titles.Head, contentType, output);
            error.WriteLine("probe: no more titles within " + seconds + " s.");
            return 0;
        }
        catch (Exception ex)
        {
            progress.Clear();
            error.WriteLine("probe: " + SafeText.Clean(AddressMask.Mask(ex.Message)) + ". Check the address or try again later.");
            return 1;
        }
    }

    private static int noAudio(TextWriter error, string what)
    {
        error.WriteLine("probe: " + what + ". It may be down or not a radio stream; try again later or check the address.");
        return 1;
    }

    /// <summary>Reads until <paramref name="titleCount"/> titles and some audio have arrived, or the body ends.</summary>
    private static void ReadTitles(Stream body, int metaInterval, int titleCount, TitleCollector titles, TextWriter output, ProgressLine progress)
    {
        var demultiplexer = new IcyMetadataDemultiplexer(metaInterval);
        var buffer = new byte[16 * 1024];
        var clock = Stopwatch.StartNew();
        while (titles.Count < titleCount || !titles.HasHead)
        {
            var n = body.Read(buffer, 0, buffer.Length);
            if (n <= 0)
            {
                output.WriteLine("The server closed the stream.");
                return;
            }

            demultiplexer.Process(buffer, n, titles);
            foreach (var title in titles.TakeNew())
            {
                progress.Clear();
                output.WriteLine("Title: " + SafeText.Clean(title));
            }

            progress.Show("Waiting for song titles " + clock.Elapsed.TotalSeconds.ToString("0") + " s");
        }

        progress.Clear();
    }

    /// <summary>
    /// Names the codec, rate and channels that the first audio decodes to, and the songs named
    /// inside it (Ogg streams carry their titles there, not in metadata blocks).
    /// </summary>
    private static void WriteAudio(ReadOnlySpan<byte> head, string? contentType, TextWriter output)
    {
        var audio = AudioProbe.Of(head, contentType);
        if (audio.Failure != null)
        {
            output.WriteLine("Audio: " + audio.Failure);
            return;
        }

        output.WriteLine("Audio: " + audio.Codec + ", " + audio.SampleRate + " Hz, " + (audio.Channels == 1 ? "mono" : audio.Channels + " channels"));
        if (audio.HighEfficiency)
        {
            output.WriteLine("HE-AAC: playing its core");
        }

        foreach (var song in audio.Songs)
        {
            output.WriteLine("Title: " + SafeText.Clean(song));
        }
    }

    /// <summary>Keeps the stream titles of the metadata blocks, each one once, in order of arrival.</summary>
    private sealed class TitleCollector : IIcyStreamSink
    {
        private readonly List<string> seen = [];
        private readonly List<string> fresh = [];

        public int Count => seen.Count;

        // Enough audio to know every format by and decode its first frames; a probe waits for it.
        private const int HEAD_BYTES = 48 * 1024;

        private readonly byte[] head = new byte[HEAD_BYTES];

        public long AudioBytes { get; private set; }

        /// <summary>Whether the first audio bytes have all arrived.</summary>
        public bool HasHead => AudioBytes >= HEAD_BYTES;

        /// <summary>The first audio bytes, up to <see cref="HEAD_BYTES"/>.</summary>
        public ReadOnlySpan<byte> Head => head.AsSpan(0, (int)Math.Min(AudioBytes, HEAD_BYTES));

        public void WriteAudio(byte[] buffer, int offset, int count)
        {
            if (AudioBytes < HEAD_BYTES)
            {
                var taken = (int)Math.Min(count, HEAD_BYTES - AudioBytes);
                buffer.AsSpan(offset, taken).CopyTo(head.AsSpan((int)AudioBytes));
            }

            AudioBytes += count;
        }

        public void ReadMetadata(ReadOnlySpan<byte> block)
        {
            var title = new RecordInfo(IcyMetadataText.Decode(block)).StreamTitle;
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
}
