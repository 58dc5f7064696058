using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Tunewell.Tests.Cli;

/// <summary>
/// A fresh engine for verbs that play: silent audio, a reachable network and a temporary folder
/// of the test's own, deleted afterwards.
/// </summary>
public abstract class CliWorld : IDisposable
{
    protected CliWorld()
    {
        Runtime.Reset();
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        AudioSystem.Start(new NullAudioOutput());
    }

    protected string folder { get; } = Directory.CreateTempSubdirectory("tunewell-cli-").FullName;

    public void Dispose()
    {
        AudioSystem.Stop();
        Directory.Delete(folder, recursive: true);
    }
}
