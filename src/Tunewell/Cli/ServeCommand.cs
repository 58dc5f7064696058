/*
 * Runs a local station in the foreground: Create maps the options to RunAsync, which checks the
 * input, starts a StationServer, prints what it serves and then waits for cancellation. Everything
 * that can be wrong with the arguments is reported before the first line of standard output, so a
 * printed station address means the server has started. The server lives exactly as long as the
 * block that owns it, and its request events write to the same output as the start-up lines.
 */
using System.CommandLine;
using System.Net.Sockets;
using Tunewell.Station;
using Tunewell.Station.Hls;
using Tunewell.Station.RadioBrowser;

namespace Tunewell.Cli;

/// <summary>
/// The "serve" verb: plays audio files in a loop as a local internet-radio station on
/// 127.0.0.1 until Ctrl+C, printing the address and one line per connection. Files it cannot
/// serve and a port it cannot listen on are usage errors (<see cref="ExitCode.USAGE"/>).
/// </summary>
public static class ServeCommand
{
    /// <summary>Default port, the one radio servers commonly use, so that the address stays the same between runs.</summary>
    public const int DEFAULT_PORT = 8000;

    /// <summary>Builds the command; its action runs on the caller's thread until cancelled (Ctrl+C).</summary>
    public static Command Create()
    {
        var files = new Argument<string[]>("files")
        {
            Description = "Audio files (all of one format: MP3, Ogg Vorbis, Ogg Opus, Ogg FLAC, FLAC or ADTS AAC), played in a loop",
            Arity = ArgumentArity.OneOrMore,
        };
        var port = new Option<int>("--port")
        {
            Description = "TCP port on 127.0.0.1 (0 picks a free one)",
            DefaultValueFactory = _ => DEFAULT_PORT,
        };
        // Nullable so that leaving the option out (null, the station picks by format) stays
        // distinct from an explicit 0, which turns titles off.
        var metaInt = new Option<int?>("--metaint")
        {
            Description = "Audio bytes between song titles (0: none; default 16000 for MP3, FLAC and AAC, none for Ogg)",
        };
        var hls = new Option<bool>("--hls")
        {
            Description = "Serve HLS instead (MP3 or AAC files): a master playlist, a live playlist and packed-audio segments",
        };
        var ts = new Option<bool>("--ts")
        {
            Description = "With --hls: MPEG-TS segments instead of packed audio",
        };
        var low = new Option<string[]>("--low")
        {
            Description = "With --hls: the same songs at a lower bitrate, one per file in order (repeatable), as a second variant",
        };
        var titles = new Option<string[]>("--title")
        {
            Description = "Song title \"Artist - Title\" of the next file in order (repeatable); else from the file's tags",
        };
        var directory = new Option<bool>("--directory")
        {
            Description = "Also serve a local open directory of a few hundred stations on this station; point " +
                          Vantora.Radio.Util.Constants.RADIOBROWSER_URL_VARIABLE + " at the station's address to search it",
        };
        var command = new Command("serve", "Serve audio files as a local internet-radio station") { files, port, metaInt, titles, hls, ts, low, directory };
        command.SetAction(async (result, cancel) =>
        {
            // Either source stops the station: the token of the command line or the process-wide
            // quit signal.
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, Vantora.Engine.Platform.QuitSignal.token);
            // Awaited rather than returned directly, because the linked source would otherwise be
            // disposed while the station still waits on its token.
            return await RunAsync(
                result.GetValue(files) ?? [],
                result.GetValue(port),
                result.GetValue(metaInt),
                result.GetValue(titles) ?? [],
                HlsOptions(result.GetValue(hls), result.GetValue(ts), result.GetValue(low) ?? []),
                result.GetValue(directory),
                result.InvocationConfiguration.Output,
                result.InvocationConfiguration.Error,
                stop.Token);
        });
        return command;
    }

    /// <summary>
    /// Any one of the three options switches to HLS, so --ts or --low alone works without --hls.
    /// Null means a plain stream, and RunAsync also uses it to choose the wording of the station
    /// line.
    /// </summary>
    private static HlsStationOptions? HlsOptions(bool hls, bool ts, string[] low) =>
        hls || ts || low.Length > 0
            ? new HlsStationOptions { Container = ts ? HlsContainer.TransportStream : HlsContainer.PackedAudio, LowFiles = low }
            : null;

    private static async Task<int> RunAsync(string[] files, int port, int? metaInt, string[] titles, HlsStationOptions? hls, bool directory,
        TextWriter output, TextWriter error, CancellationToken cancel)
    {
        // Fewer titles than files is fine, as the remaining songs take theirs from their tags; an
        // extra title would belong to no file.
        if (titles.Length > files.Length)
        {
            return Verdict.Fail(error, "serve", ExitCode.USAGE, $"{titles.Length} titles given for {files.Length} files.");
        }

        // Opens and at once closes each song and each low-bitrate file, so that an unreadable one
        // is reported by name before the server starts.
        foreach (var file in files.Concat(hls?.LowFiles ?? []))
        {
            try
            {
                using var probe = File.OpenRead(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Verdict.Fail(error, "serve", ExitCode.USAGE, $"cannot read '{file}': {e.Message}");
            }
        }

        StationServer server;
        try
        {
            server = StationServer.Start(new StationOptions
            {
                Files = files, Titles = titles, Port = port, MetaInt = metaInt, Hls = hls,
                Directory = directory ? StationDirectory.LoadFixture() : null,
            });
        }
        catch (ArgumentException e)
        {
            // ArgumentException adds the parameter name to its message, as in "Bad file (Parameter
            // 'options')". That suffix means nothing on a command line and is cut off; without a
            // parameter name the message stays as it is.
            return Verdict.Fail(error, "serve", ExitCode.USAGE, e.Message.Replace($" (Parameter '{e.ParamName}')", ""));
        }
        catch (SocketException e)
        {
            // Most often the port is taken: another one (or --port 0) is the user's fix.
            return Verdict.Fail(error, "serve", ExitCode.USAGE, $"cannot listen on 127.0.0.1:{port}: {e.Message}; choose another --port");
        }

        // Disposal finishes before the code after this block runs, so "Stopped." is printed only
        // once the server is down.
        await using (server)
        {
            // Connection lines come from pool threads.
            var lines = TextWriter.Synchronized(output);
            // Each connection is built as one string and written in one call, since the
            // synchronized writer keeps only single calls from mixing.
            server.RequestReceived += request => lines.WriteLine(
                $"Connection {request.Connection} from {request.RemoteEndPoint}: {request.RequestLine}"
                + (request.WantsMetadata ? " (Icy-MetaData: 1)" : ""));
            // Read from the server, not from the option, so it shows the interval in effect when
            // --metaint was left out. The address below comes from the server for the same reason:
            // with --port 0 only it knows the port.
            string metadata = server.MetaInt > 0 ? $"metaint {server.MetaInt}" : "no metadata";
            lines.WriteLine(hls is null
                ? $"Station: {server.Url} ({server.ContentType}, {server.Bitrate} kbit/s, {metadata})"
                : $"Station: {server.Url} (HLS, {(hls.Container == HlsContainer.TransportStream ? "MPEG-TS" : "packed audio")} segments of {server.ContentType}, {(hls.LowFiles.Count > 0 ? "two variants" : "one variant")})");
            // Relies on server.Titles having an entry for each file, in the order given.
            for (int i = 0; i < files.Length; i++)
            {
                lines.WriteLine($"  {i + 1}. {server.Titles[i]} ({files[i]})");
            }

            if (directory)
            {
                lines.WriteLine($"Directory: {server.Url}json/ (a few hundred stations; set " +
                                $"{Vantora.Radio.Util.Constants.RADIOBROWSER_URL_VARIABLE}={server.Url.TrimEnd('/')} to search it)");
            }

            lines.WriteLine("Press Ctrl+C to stop.");
            try
            {
                // An infinite delay can end only through the token, by throwing, so the empty
                // catch below is the normal way out and leads to exit code 0.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            catch (OperationCanceledException)
            {
            }

        }

        output.WriteLine("Stopped.");
        return 0;
    }
}
