using BenchmarkDotNet.Running;
using Tunewell.Bench.Decoding;
using Tunewell.Bench.Player;
using Tunewell.Bench.Streaming;
using Tunewell.Bench.Ui;
using Vantora.Radio.Model.Enum;

namespace Tunewell.Bench;

/// <summary>
/// Runs the benchmarks. BenchmarkDotNet classes:
/// `dotnet run -c Release --project bench/Tunewell.Bench -- --filter '*'`.
/// Plain measured runs, end to end in this process:
/// `-- player-load [--cache KiB] [--formats mp3,ogg,opus,flac,ogg_flac,aac] [seconds] [station counts…]`
/// (the local station server, 60 Hz frames, null output; the players' cache size, default the player's; default every format),
/// `-- heap-slope [minutes] [mp3|ogg|opus|flac|aac…]` (one stream and one `tunewell play` per format: heap and resident growth, default every codec),
/// `-- play-cost [--tunewell PATH] [mp3,ogg,opus,flac,aac] [seconds] [repetitions]` (one `tunewell play` in its own process beside ffmpeg on the same stream: first audio, start-up and steady CPU, medians),
/// `-- first-audio [starts]` (play to first audio, byte buffer against a start after 1 s, bursting and real-time servers, beside ffmpeg),
/// `-- player-starts [connects]` (starts at random offsets into a song), `-- reconnect [drops]`
/// (drops while playing: time to audio from the new connection and the gap heard),
/// `-- showcase-window [frames]` (the showcase in a real window; needs a display or xvfb-run),
/// `-- stream-load [--formats mp3,ogg,opus,flac,ogg_flac,aac] [--files a,b] [--stagger seconds] [seconds] [stream counts…]` (the engine-free stream alone: open, dispose, many at once; default MP3 and Ogg),
/// `-- aac-decode [seconds]` (our AAC decoder beside ffmpeg on the same streams; needs ffmpeg),
/// `-- codecs [audio seconds]` (each FLAC and Opus decoder alone: real-time factor, allocation),
/// `-- codec-streams [seconds] [stream counts…]` (many of each at once in real time: CPU per stream, late rounds),
/// `-- stream-watch URL [seconds]` (one stream of any station in real time: its states, titles and dry blocks as they happen),
/// `-- hls-read [seconds] [reader counts…]` (HLS readers playing the local HLS station live) and
/// `-- directory-search [searches]` (the stations scene searching the local directory of 50,000 stations).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "player-load":
                if (TakeCacheOption(args) is not { } rest)
                {
                    Console.Error.WriteLine("--cache needs a size in KiB, a whole number above 0, for example: player-load --cache 1024 10 1 64");
                    return 2;
                }

                args = TakeFormatsOption(rest, f => PlayerLoadRun.Formats = f);
                var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0;
                int[] counts = args.Length > 2 ? args[2..].Select(int.Parse).ToArray() : [1, 16, 64];
                PlayerLoadRun.Run(Console.Out, counts, seconds);
                return 0;
            case "heap-slope":
                var minutes = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0;
                AudioFormat[] formats = args.Length > 2 ? [.. args[2..].Select(Vantora.Radio.Util.Helper.AudioFormatFromString)] : [AudioFormat.MP3, AudioFormat.OGG, AudioFormat.OPUS, AudioFormat.FLAC, AudioFormat.AAC];
                HeapSlopeRun.Run(Console.Out, minutes, formats);
                return 0;
            case "play-cost":
                // play-cost [--tunewell PATH] [mp3,ogg,…] [seconds] [repetitions]
                if (Array.IndexOf(args, "--tunewell") is var at and >= 0 && at + 1 < args.Length)
                {
                    PlayCostRun.Tunewell = Path.GetFullPath(args[at + 1]);
                    args = [.. args[..at], .. args[(at + 2)..]];
                }

                PlayCostRun.Run(Console.Out,
                    args.Length > 1 ? [.. args[1].Split(',').Select(Vantora.Radio.Util.Helper.AudioFormatFromString)] : [AudioFormat.MP3, AudioFormat.OGG, AudioFormat.OPUS, AudioFormat.FLAC, AudioFormat.AAC],
                    args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20.0,
                    args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 3);
                return 0;
            case "first-audio":
                FirstAudioRun.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);
                return 0;
            case "player-starts":
                PlayerStartRun.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
                return 0;
            case "reconnect":
                ReconnectRun.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
                return 0;
            case "aac-decode":
                AacDecodeRun.Run(Console.Out, args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600.0);
                return 0;
            case "codecs":
                Decoding.CodecRun.Run(Console.Out, args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600.0);
                return 0;
            case "codec-streams":
                Decoding.CodecRun.RunStreams(Console.Out, args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0,
                    args.Length > 2 ? [.. args[2..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture))] : [64, 256]);
                return 0;
            case "stream-load":
                args = TakeFormatsOption(args, f => Streaming.StreamLoadRun.Formats = f);
                if (Array.IndexOf(args, "--stagger") is var staggerAt and >= 0 && staggerAt + 1 < args.Length)
                {
                    Streaming.StreamLoadRun.StaggerSeconds = double.Parse(args[staggerAt + 1], System.Globalization.CultureInfo.InvariantCulture);
                    args = [.. args[..staggerAt], .. args[(staggerAt + 2)..]];
                }

                if (Array.IndexOf(args, "--files") is var filesAt and >= 0 && filesAt + 1 < args.Length)
                {
                    Streaming.StreamLoadRun.Files = [.. args[filesAt + 1].Split(',').Select(Path.GetFullPath)];
                    args = [.. args[..filesAt], .. args[(filesAt + 2)..]];
                }

                Streaming.StreamLoadRun.Run(Console.Out, args.Length > 2 ? args[2..].Select(int.Parse).ToArray() : [1, 16, 64],
                    args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10.0);
                return 0;
            case "stream-watch":
                Streaming.StreamWatchRun.Run(Console.Out, args.Length > 1 ? args[1] : "http://127.0.0.1:8000/",
                    args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60.0);
                return 0;
            case "hls-read":
                HlsReadRun.Run(Console.Out,
                    args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20.0,
                    args.Length > 2 ? [.. args.Skip(2).Select(int.Parse)] : [1, 16, 64]);
                return 0;
            case "directory-search":
                RadioBrowser.DirectorySearchFrameRun.Run(Console.Out, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);
                return 0;
            case "showcase-window":
                ShowcaseWindowRun.Run(Console.Out, args.Length > 1 ? int.Parse(args[1]) : 600);
                return 0;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }

    // "--cache KiB" anywhere after the run's name sets the players' cache; the rest stay in order. Null when its size is missing or bad.
    private static string[]? TakeCacheOption(string[] args)
    {
        var at = Array.IndexOf(args, "--cache");
        if (at < 0)
        {
            return args;
        }

        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var kib) || kib < 1)
        {
            return null;
        }

        PlayerLoadRun.CacheKiB = kib;
        return [.. args[..at], .. args[(at + 2)..]];
    }

    // "--formats a,b" picks the formats of a load run; what is left of the arguments comes back.
    private static string[] TakeFormatsOption(string[] args, Action<AudioFormat[]> take)
    {
        var at = Array.IndexOf(args, "--formats");
        if (at < 0 || at + 1 >= args.Length)
        {
            return args;
        }

        take([.. args[at + 1].Split(',').Select(Vantora.Radio.Util.Helper.AudioFormatFromString)]);
        return [.. args[..at], .. args[(at + 2)..]];
    }
}
