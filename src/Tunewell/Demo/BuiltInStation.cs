using Tunewell.Station;
using Tunewell.Station.RadioBrowser;

namespace Tunewell.Demo;

/// <summary>
/// The application's own station: a <see cref="StationServer"/> inside this process on a free
/// loopback port, playing the songs packed with the application, so every scene has sound on a
/// machine without internet. Started on first use and stopped when the process ends. Any thread.
/// </summary>
public static class BuiltInStation
{
    /// <summary>The station's name in catalogues and on screen.</summary>
    public const string Name = "Tunewell Local Station";

    private static readonly Lock startLock = new();
    private static StationServer? server;

    /// <summary>The folder of the packed songs.</summary>
    public static string songFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Songs");

    /// <summary>The station's address, starting the station on first use ("http://127.0.0.1:PORT/").</summary>
    public static string url => EnsureStarted().Url;

    /// <summary>
    /// A station list with this station first, at its running address: the list's own entry of
    /// that name is moved to the top with its address and home page replaced (added when missing).
    /// Every other line stays as it is.
    /// </summary>
    public static string PointListAtStation(string list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var address = url;
        var lines = list.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var at = lines.FindIndex(l => l.StartsWith(Name + ";", StringComparison.Ordinal));
        var fields = at >= 0 ? lines[at].Split(';') : [Name, string.Empty, "Stream", "MP3", string.Empty, "demo local", "128", "3", "This application's own station", "None"];
        if (at >= 0)
        {
            lines.RemoveAt(at);
        }

        fields[1] = address;
        if (fields.Length > 4)
        {
            fields[4] = address;
        }

        // Comment lines stay at the head of the list; the station goes right after them.
        var first = lines.FindIndex(l => l.Length > 0 && !l.StartsWith('#'));
        lines.Insert(first < 0 ? lines.Count : first, string.Join(';', fields));
        return string.Join('\n', lines);
    }

    /// <summary>Starts the station unless it runs; returns the running server.</summary>
    public static StationServer EnsureStarted()
    {
        lock (startLock)
        {
            if (server == null)
            {
                var files = Directory.GetFiles(songFolder, "*.mp3").Order(StringComparer.Ordinal).ToArray();
                // It is the offline demo's open directory too: its stations all point at this station.
                server = StationServer.Start(new StationOptions
                {
                    Files = files, Port = 0, Name = Name, Genre = "Demo", Directory = StationDirectory.LoadFixture(),
                });
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
            }

            return server;
        }
    }
}
