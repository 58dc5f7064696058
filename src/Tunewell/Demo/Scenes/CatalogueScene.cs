/*
 * Lays out one scene in a single pass and leaves the running to the components it wires together.
 * A catalogue player is made first, because the view and the Stop button are both bound to it. The
 * view then receives the buttons and the counter label created here, and the button presses and
 * filter texts go to its methods. A spectrum fills the space under the filters.
 */
using Vantora.Engine.UI;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>
/// The catalogue player with play, stop, next and previous, its station, genre and rating filters,
/// the number of stations that pass them, and the song's search and lyrics pages. Main thread.
/// </summary>
public static class CatalogueScene
{
    /// <summary>
    /// Must differ from the other scenes' names: the catalogue skips adding a scene whose name
    /// already has a build index.
    /// </summary>
    public const string Name = "catalogue";

    public static void Build()
    {
        var body = SceneKit.Open(Name, "The catalogue player: step through the stations that pass the filters");
        var catalogue = CataloguePlayer.Create(playOnStart: true);

        var panel = SceneKit.Panel(body, "Now Playing", DemoLook.Gap, DemoLook.Gap, 760f, 450f);
        var view = panel.gameObject.AddComponent<GUIPlayStation>();
        view.Player = catalogue;
        NowPlaying.Fill(panel.transform, view, catalogue);

        // Each x is the previous x plus its width plus a gap of 8, as in 154 + 100 + 8 = 262; a
        // gap of 16 sets the two page buttons apart.
        var controls = SceneKit.Panel(body, "Controls", DemoLook.Gap, 482f, 760f, 64f);
        var area = controls.transform;
        view.PreviousButton = SceneKit.Button(area, "\u25C0 Previous", "Previous Button", DemoLook.Pad, 16f, 130f, 32f, view.Previous);
        view.PlayButton = SceneKit.Button(area, "\u25B6 Play", "Play Button", 154f, 16f, 100f, 32f, view.Play);
        view.StopButton = SceneKit.Button(area, "Stop", "Stop Button", 262f, 16f, 100f, 32f, catalogue.Stop);
        view.NextButton = SceneKit.Button(area, "Next \u25B6", "Next Button", 370f, 16f, 130f, 32f, view.Next);
        SceneKit.Button(area, "Search song", "Search Button", 516f, 16f, 112f, 32f, view.OpenSpotifyUrl);
        SceneKit.Button(area, "Lyrics", "Lyrics Button", 636f, 16f, 108f, 32f, view.OpenLyricsUrl);
        // The order here is previous, stop, play, next, not the left-to-right order on screen.
        SceneKit.Keys(view.PreviousButton, view.StopButton, view.PlayButton, view.NextButton);

        var filters = SceneKit.Panel(body, "Filters", 792f, DemoLook.Gap, 300f, 250f);
        var side = filters.transform;
        var title = SceneKit.Label(side, "Filter", DemoLook.Pad, 12f, 268f, 28f, DemoLook.HeadingSize);
        title.fontStyle = FontStyle.Bold;
        view.StationsNumberText = SceneKit.Muted(side, string.Empty, 120f, 16f, 164f, 22f);
        view.StationsNumberText.name = "Stations Number";
        view.StationsNumberText.alignment = TextAnchor.MiddleRight;
        // Listens to the end of an edit, so a half-typed text does not filter.
        SceneKit.Field(side, "Station name contains", "Station Filter", DemoLook.Pad, 52f, 268f, 30f).onEndEdit.AddListener(view.FilterStations);
        SceneKit.Field(side, "Genre contains", "Genre Filter", DemoLook.Pad, 90f, 268f, 30f).onEndEdit.AddListener(view.FilterGenre);
        SceneKit.Field(side, "Rating from", "Rating Min Filter", DemoLook.Pad, 128f, 130f, 30f).onEndEdit.AddListener(view.FilterRatingMin);
        SceneKit.Field(side, "Rating to", "Rating Max Filter", 154f, 128f, 130f, 30f).onEndEdit.AddListener(view.FilterRatingMax);
        SceneKit.Muted(side, "Filters apply from the next station on.", DemoLook.Pad, 170f, 268f, 44f).horizontalOverflow = HorizontalWrapMode.Wrap;
        SceneSpectrum.Build(body, 792f, 282f, 472f);
    }
}
