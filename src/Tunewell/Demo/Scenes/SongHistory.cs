using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Model;

namespace Tunewell.Demo;

/// <summary>
/// The songs one player has played in this run, newest first, each with the time it started.
/// Main thread; follows the player's song changes while enabled.
/// </summary>
public sealed class SongHistory : Component
{
    private const int Shown = 8;

    public BasePlayer? Player;
    public Text? Lines;

    private readonly List<(DateTime at, string title)> heard = [];
    private BasePlayer? subscribed;

    /// <summary>The songs heard, oldest first, as "HH:mm  Artist - Title".</summary>
    public IReadOnlyList<string> entries => heard.Select(Line).ToList();

    protected override void OnEnable()
    {
        subscribed = Player;
        if (subscribed != null)
        {
            subscribed.OnRecordChange += onRecordChange;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed != null)
        {
            subscribed.OnRecordChange -= onRecordChange;
            subscribed = null;
        }
    }

    private void onRecordChange(RadioStation station, RecordInfo record)
    {
        var title = string.IsNullOrEmpty(record.Artist) ? record.Title : record.Artist + " - " + record.Title;
        if (string.IsNullOrWhiteSpace(title) || (heard.Count > 0 && heard[^1].title == title))
        {
            return;
        }

        heard.Add((DateTime.Now, title));
        if (Lines != null)
        {
            Lines.text = string.Join('\n', heard.AsEnumerable().Reverse().Take(Shown).Select(Line));
        }
    }

    private static string Line((DateTime at, string title) song) => song.at.ToString("HH:mm", CultureInfo.InvariantCulture) + "  " + song.title;

    /// <summary>A panel with the history of <paramref name="player"/>, placed by its top-left corner in <paramref name="parent"/>.</summary>
    public static SongHistory Build(Transform parent, BasePlayer player, float left, float top, float width, float height)
    {
        var panel = SceneKit.Panel(parent, "Song History", left, top, width, height);
        var title = SceneKit.Label(panel.transform, "Heard so far", DemoLook.Pad, 10f, width - (DemoLook.Pad * 2), 24f, DemoLook.BodySize);
        title.fontStyle = FontStyle.Bold;
        var history = panel.gameObject.AddComponent<SongHistory>();
        history.Player = player;
        history.Lines = SceneKit.StationText(panel.transform, "Song History Lines", DemoLook.Pad, 38f, width - (DemoLook.Pad * 2), height - 46f, DemoLook.SmallSize);
        history.Lines.alignment = TextAnchor.UpperLeft;
        history.Lines.verticalOverflow = VerticalWrapMode.Truncate;
        history.Lines.text = "No song yet";
        return history;
    }
}
