using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>
/// One station at a time through the catalogue player: a large now-playing view (station, song,
/// next song and its countdown, times, bytes, state, errors) beside a live spectrum. It starts with
/// the first station of the catalogue, the built-in one. Main thread.
/// </summary>
public static class RadioScene
{
    public const string Name = "radio";

    public static void Build()
    {
        var body = SceneKit.Open(Name, "One station through the catalogue player, beside its live spectrum");
        var catalogue = CataloguePlayer.Create(playOnStart: true);

        var panel = SceneKit.Panel(body, "Now Playing", DemoLook.Gap, DemoLook.Gap, 760f, 450f);
        var view = panel.gameObject.AddComponent<GUIPlayRadio>();
        view.Player = catalogue;
        NowPlaying.Fill(panel.transform, view, catalogue);
        FavouriteStar.Build(panel.transform, FavouriteStations.Create(), DemoLook.Pad, 14f, 36f).Player = catalogue;

        var controls = SceneKit.Panel(body, "Controls", DemoLook.Gap, 482f, 760f, 64f);
        var area = controls.transform;
        var previous = SceneKit.Button(area, "\u25C0 Previous", "Previous Button", DemoLook.Pad, 16f, 150f, 32f, catalogue.Previous);
        var play = SceneKit.Button(area, "\u25B6 Play", "Play Button", 182f, 16f, 150f, 32f, catalogue.Play);
        var stop = SceneKit.Button(area, "Stop", "Stop Button", 182f, 16f, 150f, 32f, catalogue.Stop);
        var next = SceneKit.Button(area, "Next \u25B6", "Next Button", 348f, 16f, 150f, 32f, catalogue.Next);
        SceneKit.Button(area, "Web page", "Web Page Button", 594f, 16f, 150f, 32f, view.OpenUrl);
        view.PlayButton = play.gameObject;
        view.StopButton = stop.gameObject;
        SceneKit.Keys(previous, stop, play, next);
        SongHistory.Build(body, catalogue, 792f, DemoLook.Gap, 472f, 250f);
        SceneSpectrum.Build(body, 792f, 282f, 472f);
    }
}
