using Tunewell.Station;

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

    /// <summary>Starts the station unless it runs; returns the running server.</summary>
    public static StationServer EnsureStarted()
    {
        lock (startLock)
        {
            if (server == null)
            {
                var files = Directory.GetFiles(songFolder, "*.mp3").Order(StringComparer.Ordinal).ToArray();
                server = StationServer.Start(new StationOptions { Files = files, Port = 0, Name = Name, Genre = "Demo" });
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
            }

            return server;
        }
    }
}
