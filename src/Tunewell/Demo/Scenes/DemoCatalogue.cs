using System.Text;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;

namespace Tunewell.Demo;

/// <summary>
/// The station catalogue of the demo scenes: the packed starter list with the built-in station
/// first, at its running address, then the internet stations. Main thread.
/// </summary>
public static class DemoCatalogue
{
    /// <summary>The packed list the catalogue starts from (a resource name).</summary>
    public const string ListResource = "Radios";

    /// <summary>A radio player on an object with its own audio source.</summary>
    public static ObjectTemplate PlayerTemplate { get; } = new("Radio Player", o =>
    {
        o.AddComponent<AudioSource>();
        o.AddComponent<RadioPlayer>().StartAfterSeconds = QuickStart.StartAfterSeconds;
    });

    /// <summary>The station list, replaced by tests that must stay on this machine; null reads the packed list.</summary>
    internal static string? listOverride { get; set; }

    /// <summary>
    /// A manager over the catalogue, loading at start; with <paramref name="playerPerStation"/> it
    /// makes one radio player per station (the station grid).
    /// </summary>
    public static RadioManager CreateManager(bool playerPerStation)
    {
        var holder = new GameObject("Radio Manager");
        var source = holder.AddComponent<RadioProviderResource>();
        source.Entries =
        [
            new RadioEntryResource
            {
                Name = "Tunewell catalogue",
                Resource = new TextAsset(ListResource, Encoding.UTF8.GetBytes(ListText())),
                DataFormat = DataFormatResource.Text,
            },
        ];
        var manager = holder.AddComponent<RadioManager>();
        manager.Providers = [source];
        manager.InstantiateRadioPlayers = playerPerStation;
        manager.RadioTemplate = PlayerTemplate;
        return manager;
    }

    /// <summary>A radio player of its own (with an audio source) for the scenes that play one station at a time.</summary>
    public static RadioPlayer CreatePlayer(string name)
    {
        var holder = new GameObject(name);
        holder.AddComponent<AudioSource>();
        var player = holder.AddComponent<RadioPlayer>();
        player.StartAfterSeconds = QuickStart.StartAfterSeconds;
        return player;
    }

    /// <summary>The list text with the built-in station first, at the address it runs on.</summary>
    public static string ListText()
    {
        var list = listOverride ?? Resources.Load(ListResource)?.text ?? string.Empty;
        return BuiltInStation.PointListAtStation(list);
    }
}
