/*
 * Lays out the labels of a single-station panel and stores the ones that change in the fields of
 * the given view, while fixed captions are created and left alone. The caller makes the view and
 * sets its player first, then calls this once; the view and the player passed here should belong
 * together, because the state line is built from the player and not from the view.
 */
using Vantora.Engine.Core;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Demo;

namespace Tunewell.Demo;

/// <summary>The now-playing layout shared by the single-station scenes: fills a 760 × 450 panel with a view's labels.</summary>
public static class NowPlaying
{
    public static void Fill(Transform panel, GUIPlayerView view, BasePlayer player)
    {
        const float left = DemoLook.Pad;
        view.MainImage = DefaultControls.CreateImage(panel, "Station Icon", UITheme.Control, new Sprite("logo", LogoTexture.Create()));
        view.MainImage.preserveAspect = true;
        DefaultControls.Place(view.MainImage, left, left, 96f, 96f);

        // Starts at 128, which is the icon's 16 + 96 plus a 16 gap, and ends at 700, so a 36-wide
        // star placed 16 from the right edge of a 760 panel (from 708) stays clear of it.
        view.Station = SceneKit.StationText(panel, "Station Name", 128f, 14f, 572f, 36f, DemoLook.TitleSize);
        view.Station.fontStyle = FontStyle.Bold;
        SceneKit.State(panel, player, 128f, 56f, 300f);
        view.ElapsedTime = SceneKit.Label(panel, string.Empty, 128f, 82f, 300f, 24f, DemoLook.BodySize, "Elapsed Time");

        SceneKit.Muted(panel, "Now playing", left, 126f, 300f, 22f);
        view.RecordTitle = SceneKit.StationText(panel, "Record Title", left, 148f, 728f, 40f, 30);
        view.RecordTitle.fontStyle = FontStyle.Bold;
        view.RecordArtist = SceneKit.StationText(panel, "Record Artist", left, 190f, 728f, 28f, DemoLook.HeadingSize);
        view.ElapsedRecordTime = SceneKit.Label(panel, string.Empty, left, 220f, 300f, 24f, DemoLook.BodySize, "Elapsed Record Time");

        SceneKit.Muted(panel, "Up next", left, 262f, 300f, 22f);
        view.NextRecordTitle = SceneKit.StationText(panel, "Next Record Title", left, 284f, 560f, 28f, DemoLook.HeadingSize);
        view.NextRecordArtist = SceneKit.StationText(panel, "Next Record Artist", left, 312f, 560f, 24f);
        SceneKit.Muted(panel, "Starts in (s)", 600f, 262f, 144f, 22f);
        view.NextRecordDelay = SceneKit.Label(panel, string.Empty, 600f, 284f, 144f, 28f, DemoLook.HeadingSize, "Next Record Delay");

        SceneKit.Muted(panel, "Station time", left, 352f, 200f, 22f);
        view.ElapsedStationTime = SceneKit.Label(panel, string.Empty, left, 374f, 200f, 24f, DemoLook.BodySize, "Elapsed Station Time");
        SceneKit.Muted(panel, "Received", 240f, 352f, 200f, 22f);
        view.DownloadSizeStation = SceneKit.Label(panel, string.Empty, 240f, 374f, 200f, 24f, DemoLook.BodySize, "Download Size Station");

        // The error line ends at 444, just inside the 450-high panel; anything added below it
        // needs a taller panel.
        view.ErrorText = SceneKit.StationText(panel, "Error Text", left, 404f, 728f, 40f, DemoLook.SmallSize);
        view.ErrorText.color = DemoLook.Failed;
    }
}
