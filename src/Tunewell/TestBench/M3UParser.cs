using System.Collections;
using System.Globalization;
using Vantora.Common.Util;
using Vantora.Engine.Core;
using Vantora.Engine.Net;
using Vantora.Engine.Platform;
using Vantora.Radio.Provider.Lists;

namespace Vantora.Radio.Test;

/// <summary>
/// Loads an M3U playlist (a file:// path or a web address) with the engine's web loader at start
/// and parses it into <see cref="Tracks"/>. Main thread; the download runs in the background.
/// </summary>
public sealed class M3UParser : Component
{
    public const string extM3UIdentifier = "#EXTM3U";
    public const string extInfIdentifier = "#EXTINF";

    /// <summary>Path or address of the playlist.</summary>
    public string FilePath = string.Empty;

    /// <summary>Put "file://" + the application's data folder + "/" in front of <see cref="FilePath"/>.</summary>
    public bool PrefixApplicationDataPath;

    /// <summary>The parsed entries, in file order.</summary>
    public List<M3UEntry> Tracks = [];

    /// <summary>The effective location.</summary>
    public string filePath = string.Empty;

    /// <summary>The loaded playlist text.</summary>
    public string text = string.Empty;

    /// <summary>
    /// Fills <see cref="Tracks"/> from <see cref="text"/>. An #EXTINF line gives the title and
    /// length of the line after it; one with no path line after it (at the end, or followed by
    /// another #EXTINF line) still becomes an entry, with an empty path, so its title is kept.
    /// Replaces the entries of an earlier parse.
    /// </summary>
    public void Parse()
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("'text' is null!", this);
            return;
        }

        var lines = BaseHelper.SplitStringToLines(text, false);
        if (lines.Count == 0)
        {
            Log.Warning("FilePath'" + filePath + "' does not contain records!", this);
            return;
        }

        // A second parse replaces the entries instead of adding them again.
        Tracks.Clear();

        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Contains(extM3UIdentifier, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!IsInfoLine(line))
            {
                Tracks.Add(new M3UEntry { FilePath = line });
                continue;
            }

            var entry = InfoEntry(line);
            if (i + 1 < lines.Count && !IsInfoLine(lines[i + 1]))
            {
                entry.FilePath = lines[i + 1];
                i++;
            }

            Tracks.Add(entry);
        }

        Log.Info("Parsed " + Tracks.Count + " entries from '" + filePath + "':" + Environment.NewLine + Tracks.VTDump(), this);
    }

    protected override void Start()
    {
        filePath = PrefixApplicationDataPath ? "file://" + Application.dataPath + "/" + FilePath : FilePath;
        StartCoroutine(GetWWW());
    }

    private IEnumerator GetWWW()
    {
        if (string.IsNullOrEmpty(filePath))
        {
            Log.Warning("'FilePath' is null or empty!" + Environment.NewLine + "Please add a valid url.", this);
            yield break;
        }

        using var request = WebRequest.Get(filePath);
        while (!request.isDone)
        {
            yield return null;
        }

        if (request.result != WebRequestResult.Success || string.IsNullOrEmpty(request.text))
        {
            Log.Warning("Could not load web resource: '" + filePath + "'" + Environment.NewLine + request.error + Environment.NewLine +
                        "Did you set the correct 'FilePath'?", this);
            yield break;
        }

        text = request.text;
        Parse();
    }

    private static bool IsInfoLine(string line) => line.Contains(extInfIdentifier, StringComparison.OrdinalIgnoreCase);

    // "#EXTINF:length,title": the title is everything after the comma that ends the length, as the
    // catalogue reads it, so "Artist, Song" and "Time: now" stay whole.
    private static M3UEntry InfoEntry(string line)
    {
        var entry = new M3UEntry();
        var colon = line.IndexOf(':');
        var comma = colon < 0 ? -1 : line.IndexOf(',', colon);
        if (comma < 0)
        {
            return entry;
        }

        var length = line.AsSpan(colon + 1, comma - colon - 1);
        entry.Length = int.TryParse(length, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0;
        entry.Title = M3UList.ExtinfTitle(line[(colon + 1)..]);
        return entry;
    }
}
