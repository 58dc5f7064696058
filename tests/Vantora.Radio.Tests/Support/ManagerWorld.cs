using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>A world with a manager over sources whose stations are set directly.</summary>
public class ManagerWorld : CatalogueWorld
{
    protected ManagerWorld()
    {
        Application.reachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Manager = new GameObject("manager").AddComponent<RadioManager>();
        Manager.LoadOnStart = false;
    }

    protected RadioManager Manager { get; }

    /// <summary>Radio players on objects with an audio source, as a scene's template would make them.</summary>
    protected static ObjectTemplate PlayerTemplate { get; } = new("Radio", o =>
    {
        o.AddComponent<AudioSource>();
        o.AddComponent<RadioPlayer>();
    });

    protected static RadioStation Station(string name, int bitrate = 128, string? home = null, AudioFormat format = AudioFormat.MP3, float rating = 0,
        string? url = null) =>
        new(name, url ?? "http://radio.test/" + name.ToLowerInvariant().Replace(' ', '-'), format) { Bitrate = bitrate, Station = home, Rating = rating };

    /// <summary>A source that loads nothing and holds the given stations.</summary>
    protected static RadioProviderURL Source(params RadioStation[] stations)
    {
        var source = NewSource<RadioProviderURL>();
        source.LoadOnStart = false;
        source.Stations.AddRange(stations);
        return source;
    }

    /// <summary>Builds the catalogue over the sources and steps until it is ready.</summary>
    protected void Build(params BaseRadioProvider?[] sources)
    {
        Manager.Providers = sources;
        var ready = false;
        Manager.OnProviderReady += () => ready = true;
        Manager.Load();
        StepUntil(() => ready, "the catalogue");
    }
}
