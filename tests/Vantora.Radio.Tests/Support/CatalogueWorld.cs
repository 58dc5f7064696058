using System.Diagnostics;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider;
using Vantora.Radio.Util;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>
/// A fresh engine world for one catalogue test: log lines caught, the per-user folders in a
/// temporary folder, the switches back at their defaults afterwards.
/// </summary>
public class CatalogueWorld : IDisposable
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(15);
    private readonly string tuneInUrl = RadioEntryShoutcast.TuneInURL;

    protected CatalogueWorld()
    {
        Runtime.Reset();
        Folder = Directory.CreateTempSubdirectory("tunewell-catalogue-").FullName;
        Application.UseDataRoot(Folder);
        Logs = new MemoryLogSink();
    }

    protected MemoryLogSink Logs { get; }

    /// <summary>A temporary folder that is also the per-user data root.</summary>
    protected string Folder { get; }

    protected string NL => Environment.NewLine;

    public virtual void Dispose()
    {
        // Destroy first: a user source saves on disable, and that must land in this folder.
        Runtime.Reset();
        Logs.Dispose();
        Config.DEBUG = false;
        CatalogueDebug.isEnabled = false;
        RadioEntryShoutcast.TuneInURL = tuneInUrl;
        Application.UseDataRoot(null);
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
            // Another process still looking at it; the system cleans its temporary folder.
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>A source on a new active object, not yet started (it starts in the next frame).</summary>
    protected static T NewSource<T>(string name = "source") where T : BaseRadioProvider, new() =>
        new GameObject(name).AddComponent<T>();

    /// <summary>Runs frames of 1/60 s (real time passing alongside, for web requests) until the condition holds.</summary>
    protected static void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > WaitLimit)
            {
                throw new TimeoutException("Gave up waiting for " + what);
            }

            Runtime.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }

    protected static void Steps(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    protected IReadOnlyList<string> Warnings => Logs.Texts(LogLevel.Warning);

    protected IReadOnlyList<string> Errors => Logs.Texts(LogLevel.Error);

    protected IReadOnlyList<string> Infos => Logs.Texts(LogLevel.Info);
}
