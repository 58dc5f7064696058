using System.Text;
using Vantora.Common.Util;
using Vantora.Engine.Platform;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Util;

namespace Vantora.Radio.Model.Entry;

/// <summary>The user's own station file, seeded from a starter list packed with the application.</summary>
public class RadioEntryUser : BaseRadioEntry
{
    /// <summary>The starter list, read when the user file does not exist yet (or always, without <see cref="LoadOnlyOnce"/>).</summary>
    public TextAsset? Resource;

    /// <summary>The format of the user's station list file.</summary>
    public DataFormatResource DataFormat = DataFormatResource.Text;

    /// <summary>Stations to take from the starter list; 0 or less takes all.</summary>
    public int ReadNumberOfStations;

    /// <summary>Read the starter list only while the user file does not exist.</summary>
    public bool LoadOnlyOnce = true;

    /// <summary>The user file, relative to the folder <see cref="Prefix"/> names.</summary>
    public string? Path;

    /// <summary>The folder the list's path is taken from.</summary>
    public PathPrefix Prefix = PathPrefix.None;

    /// <summary>Makes an entry for the user's station list in the text format.</summary>
    public RadioEntryUser()
    {
    }

    /// <summary>A user file at <paramref name="url"/> whose stations take the values and the name of <paramref name="entry"/>.</summary>
    public RadioEntryUser(RadioStation entry, string? url)
        : base(entry)
    {
        Path = url;
        LoadOnlyOnce = true;
    }

    /// <summary>
    /// The file read and written: <see cref="Path"/> trimmed, in the folder <see cref="Prefix"/>
    /// names, cleaned by <see cref="BaseHelper.ValidateFile"/>. With a folder prefix the file must
    /// stay inside that folder: a path that climbs out of it ("..", a rooted path) gives the empty
    /// text, so nothing is read, written or deleted there. Main thread (reads the folders).
    /// </summary>
    public string? FinalPath
    {
        get
        {
            var path = Path?.Trim();
            if (string.IsNullOrEmpty(path))
            {
                return path;
            }

            var folder = Prefix switch
            {
                PathPrefix.PersistentDataPath => Application.persistentDataPath + "/",
                PathPrefix.DataPath => Application.dataPath + "/",
                PathPrefix.TempPath => Constants.PREFIX_TEMP_PATH,
                _ => null
            };
            if (folder == null)
            {
                return BaseHelper.ValidateFile(path);
            }

            var file = BaseHelper.ValidateFile(folder + path);
            return IsInside(folder, file) ? file : string.Empty;
        }
    }

    /// <inheritdoc />
    protected override void AppendOwnItems(StringBuilder text)
    {
        Item(text, "URL='", Path, first: true);
        Item(text, "Prefix='", Prefix);
    }

    private static bool IsInside(string folder, string file)
    {
        try
        {
            var root = System.IO.Path.GetFullPath(folder);
            if (!System.IO.Path.EndsInDirectorySeparator(root))
            {
                root += System.IO.Path.DirectorySeparatorChar;
            }

            var full = System.IO.Path.GetFullPath(file);
            return full.StartsWith(root, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase) &&
                   full.Length > root.Length;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
