using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Provider;

/// <summary>
/// The user's own stations, kept in a text list file (<see cref="RadioEntryUser.FinalPath"/>).
/// While the file does not exist, the starter list (<see cref="RadioEntryUser.Resource"/>) is
/// loaded and the file is written from it two seconds later; disabling the component saves the
/// file again. Main thread.
/// </summary>
public class RadioProviderUser : BaseRadioProvider
{
    /// <summary>Seconds from the start of a first load until the new user file is written.</summary>
    public const float FIRST_SAVE_DELAY = 2f;

    /// <summary>Save the stations to the user file when the component is disabled.</summary>
    public bool SaveOnDisable = true;

    /// <summary>The user's station list: where it is read from and saved to.</summary>
    public RadioEntryUser Entry = new();

    // Whether the list holds stations that belong in the user file: something was loaded or
    // assigned, or someone added to the list. Until then a save would only wipe the file.
    private bool stationsKnown;

    /// <inheritdoc />
    public override IReadOnlyList<BaseRadioEntry> RadioEntries => Entry == null ? [] : [Entry];

    /// <inheritdoc />
    public override List<RadioStation> Stations
    {
        get => base.Stations;
        set
        {
            base.Stations = value;
            stationsKnown = true;
        }
    }

    /// <summary>Deletes the user file when it exists; a failure is logged as an error.</summary>
    public void Delete()
    {
        var path = Entry?.FinalPath;
        try
        {
            if (!string.IsNullOrEmpty(path) && File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (isFileFailure(ex))
        {
            Log.Error("Could not delete file: " + path + Environment.NewLine + ex.Message, this);
        }
    }

    /// <summary>Shows the user file in the desktop's file browser.</summary>
    public void ShowFile() => BaseHelper.ShowFileLocation(Entry?.FinalPath);

    /// <summary>Opens the user file with the desktop's default application.</summary>
    public void EditFile() => BaseHelper.OpenFile(Entry?.FinalPath);

    /// <inheritdoc />
    protected override void init()
    {
        base.init();
        stationsKnown = true;
        var entry = Entry;
        if (entry == null || !entry.EnableSource)
        {
            return;
        }

        var path = entry.FinalPath;
        var exists = !string.IsNullOrEmpty(path) && File.Exists(path);
        if (exists)
        {
            var file = new RadioEntryURL(entry, BaseConstants.PREFIX_FILE + path, DataFormatURL.Text, 0);
            startLoad(uid => loadWeb(uid, file, true));
        }

        if (entry.Resource != null && (!entry.LoadOnlyOnce || !exists))
        {
            var starter = new RadioEntryResource(entry, entry.Resource, entry.DataFormat, entry.ReadNumberOfStations);
            startLoad(uid => loadResource(uid, starter, true));
            if (!exists)
            {
                Invoke(nameof(save), FIRST_SAVE_DELAY);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // A save while lists are still arriving would replace the file by a part of it.
        var loading = !isReady;
        base.OnDisable();
        if (!SaveOnDisable)
        {
            return;
        }

        if (loading)
        {
            Log.Warning("The stations are still loading: the user file was not saved, so it keeps all its stations.", this);
        }
        else if (stationsKnown || stations.Count > 0)
        {
            Save(Entry?.FinalPath);
        }
    }

    private void save() => Save(Entry?.FinalPath);
}
