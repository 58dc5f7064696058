using Vantora.Engine.Core;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;

namespace Tunewell.Demo;

/// <summary>
/// The user's own list of stations, starred in the grid or the radio scene: a user source whose
/// file in the application's data folder is written on every change, so the stars survive a
/// restart. A station is known by its name (the built-in station's address changes per run).
/// Main thread.
/// </summary>
public sealed class FavouriteStations : Component
{
    /// <summary>The user file's name in the application's data folder.</summary>
    public const string FileName = "Favourites.txt";

    private RadioProviderUser? list;

    /// <summary>The user file the list is kept in.</summary>
    public string? path => list?.Entry.FinalPath;

    /// <summary>The starred stations' names.</summary>
    public IEnumerable<string> names => list?.Stations.Select(s => s.Name ?? string.Empty) ?? [];

    /// <summary>Makes the list of the scene, loading the user file.</summary>
    public static FavouriteStations Create()
    {
        var holder = new GameObject("Favourite Stations");
        var list = holder.AddComponent<RadioProviderUser>();
        list.Entry = new RadioEntryUser { Name = "Favourites", Path = FileName, Prefix = PathPrefix.PersistentDataPath };

        // Every star writes the file at once; a save when the scene closes would only write it again.
        list.SaveOnDisable = false;
        var favourites = holder.AddComponent<FavouriteStations>();
        favourites.list = list;
        return favourites;
    }

    /// <summary>Whether the station is starred; asked every frame by each star, so it allocates nothing.</summary>
    public bool Contains(RadioStation? station)
    {
        if (station?.Name == null || list == null)
        {
            return false;
        }

        foreach (var starred in list.Stations)
        {
            if (starred.Name == station.Name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stars or unstars <paramref name="station"/>; nothing happens while the file is still being read.</summary>
    public void Toggle(RadioStation? station)
    {
        if (station?.Name == null || list == null || !list.isReady)
        {
            return;
        }

        var at = list.Stations.FindIndex(s => s.Name == station.Name);
        if (at >= 0)
        {
            list.Stations.RemoveAt(at);
        }
        else
        {
            list.Stations.Add(new RadioStation(station.Name, station.Url, station.Format, station.Station, station.Genres, station.Bitrate,
                station.Rating, station.Description, null, station.ChunkSize, station.BufferSize, station.ExcludedCodec));
        }

        // An empty user file would be read as a list without stations (and warned about): none is kept instead.
        if (list.Stations.Count == 0)
        {
            list.Delete();
        }
        else
        {
            list.Save(path);
        }
    }
}
