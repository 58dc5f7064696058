/*
 * Builds one self-contained scene per public method, and the methods hold no state between calls.
 * Each starts with BenchScene.Create for the camera, heading and log panel, then adds game objects
 * and assigns the settings of the component under test. Those assignments come after AddComponent,
 * so they suit components that read their settings in Start or later; where that is too late, the
 * object is kept inactive while it is wired. After building, the engine drives everything through
 * Start, Update, button clicks and player events. Scenes that need a first push hand it to a
 * StartAction, and CreatePlayer supplies the logged player that several of them share.
 */
using System.Numerics;
using Tunewell.Demo;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Vantora.Radio.Test;

namespace Tunewell.TestBench;

/// <summary>
/// The test bench scenes: each puts one test component (or a small group) into a scene with the
/// log panel, wired to the application's own station and packed songs so it runs on a machine
/// without internet. Built on the main thread when the scene loads.
/// </summary>
public static class TestBenchScenes
{
    public const string StreamTesterName = "stream-tester";

    public const string AudioFormatName = "audio-format-stream";
    public const string ProxyTestName = "proxy-test";
    public const string M3UParserName = "m3u-parser";
    public const string CaptureName = "stream-capture";
    public const string SwitchStationName = "switch-station";
    public const string LocalFilesName = "play-local-files";
    public const string RadioFeatureName = "radio-feature";
    public const string LogosName = "radio-logos";
    public const string NoStationName = "station-null";
    public const string KillTimerName = "kill-timer";
    public const string SongInfoName = "song-info";
    public const string MediaKeysName = "media-keys";
    public const string FrameRateName = "frame-rate-limiter";
    public const string DefineName = "test-define";
    public const string RainbowName = "rainbow-colors";
    public const string ClickCounterName = "click-counter";
    public const string MicrophoneName = "audio-controlled";

    // Right of the log panel in scenes that show an object.
    private static readonly Vector3 ObjectPlace = new(2.4f, -0.6f, 0f);

    /// <summary>The packed playlist, relative to the application's folder.</summary>
    public const string PlaylistFile = "Resources/TestBench/playlist.m3u";

    /// <summary>Two short songs of the test bench (6 s each), so a file-to-file step shows within seconds.</summary>
    public static string SongFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "TestBench", "Songs");

    /// <summary>The packed station list as a file:// address.</summary>
    public static string stationListUrl => new Uri(Path.Combine(AppContext.BaseDirectory, "Resources", "Radios.txt")).AbsoluteUri;

    public static void StreamTester()
    {
        BenchScene.Create("StreamTester", "Writes 0…9 from offset 5 into a 10-byte cache stream and reads it back into a buffer at offset 4.");
        new GameObject("Stream Tester").AddComponent<StreamTester>();
    }

    public static void AudioFormatStream()
    {
        BenchScene.Create("AudioFormatStreamTest", "Downloads the start of the local station with the engine's web loader and plays it as an MP3 clip.");
        var test = new GameObject("Audio Format Stream Test");
        // Keeps the source silent until it is told to play, as it has no clip yet.
        test.AddComponent<AudioSource>().playOnAwake = false;
        test.AddComponent<AudioFormatStreamTest>().Url = BuiltInStation.url;
    }

    public static void ProxyTest()
    {
        BenchScene.Create("ProxyTest", "Loads the packed station list with the engine's web loader and dumps its station lines.");
        // The address can be set after AddComponent because ProxyTest reads it only from Start
        // onwards.
        new GameObject("Proxy Test").AddComponent<ProxyTest>().URL = stationListUrl;
    }

    public static void M3UParser()
    {
        BenchScene.Create("M3UParser", "Loads the packed playlist from the application's folder and logs the entries it parsed.");
        var parser = new GameObject("M3U Parser").AddComponent<M3UParser>();
        parser.FilePath = PlaylistFile;
        // PlaylistFile is a relative path, so the parser has to put the application's folder in
        // front of it.
        parser.PrefixApplicationDataPath = true;
    }

    public static void StreamCapture()
    {
        var scene = BenchScene.Create("StreamTitleTester", "Captures about 500 KB of the local station raw, metadata cut out, then quits.");
        var tester = new GameObject("Stream Title Tester").AddComponent<StreamTitleTester>();
        tester.HostName = BuiltInStation.url;
        // The lambda reads DefaultOutputPath when it runs in the first Update, not while the scene
        // is built. It sits on the log panel's object because it needs no object of its own.
        scene.log.gameObject.AddComponent<StartAction>().Action = () => Log.Info("Capture folder: " + StreamTitleTester.DefaultOutputPath);
    }

    public static void SwitchStation()
    {
        var scene = BenchScene.Create("SwitchStation", "Cycles through song A, song B and the local station; each end of playback plays the next.");
        var player = CreatePlayer("Radio");
        var switcher = player.gameObject.AddComponent<SwitchStation>();
        switcher.Player = player;
        // The order here is the play order that the scene's description promises. The two short
        // files come first, so a change of station shows within seconds, before the continuous
        // stream is reached.
        switcher.Stations =
        [
            FileStation(Path.Combine(SongFolder, "song-a.mp3")),
            FileStation(Path.Combine(SongFolder, "song-b.mp3")),
            new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3),
        ];
        scene.Button("Next", switcher.Next);
        scene.Button("Stop", switcher.Stop);
        // The first Next waits for the first Update, when the player and the switcher have both
        // had their Start.
        player.gameObject.AddComponent<StartAction>().Action = switcher.Next;
    }

    public static void PlayLocalFiles()
    {
        var scene = BenchScene.Create("PlayLocalFiles", "Plays the packed MP3 files one after the other, shuffled, as file:// addresses.");
        var player = CreatePlayer("Radio");
        // Random keeps its default of true, so the songs can come in either order. PlayOnStart
        // makes Start call Next, which moves the index from -1 to 0. With two files, Previous and
        // Next pick the same one: from 0 both give 1, and from 1 both give 0.
        var files = player.gameObject.AddComponent<PlayLocalFiles>();
        files.Player = player;
        files.Path = SongFolder;
        files.PlayOnStart = true;
        scene.Button("Previous", files.Previous);
        scene.Button("Next", files.Next);
        scene.Button("Play", files.Play);
        scene.Button("Stop", files.Stop);
    }

    public static void RadioFeature()
    {
        BenchScene.Create("RadioFeature", "Makes an audio source and a radio player from code and plays the local station.");
        // CreatePlayer is not used here, because making the audio source and the player is what
        // RadioFeature itself does in Awake.
        var feature = new GameObject("Radio Feature").AddComponent<RadioFeature>();
        feature.Url = BuiltInStation.url;
        // Has to come after RadioFeature: with no Player assigned, the event log looks for one on
        // its own object in OnEnable, and would subscribe to nothing if Awake had not added it
        // yet.
        feature.gameObject.AddComponent<PlayerEventLog>();
    }

    public static void RadioLogos()
    {
        var scene = BenchScene.Create("RadioWithLogo and RadioWithLogoV2",
            "Left: the icon of a player's station, shown at start. Right: the catalogue player's station icon while it plays.");
        // One sprite serves both stations, so the left and right images can be compared directly.
        var icon = new Sprite("Local Station Logo", LogoTexture.Create(128));
        var station = new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3) { Icon = icon };

        var player = CreatePlayer("Radio");
        // RadioWithLogo copies the icon once, in its Start, so the station and its icon must be
        // set while the scene is built. This player is never told to play; it only carries the
        // station.
        player.Station = station;
        var first = player.gameObject.AddComponent<RadioWithLogo>();
        first.Player = player;
        first.Logo = LogoImage(scene, "Logo", 920f);

        var source = new GameObject("Stations").AddComponent<RadioProviderURL>();
        // The station is added by hand on the next line, so neither the provider nor the manager
        // loads by itself; the StartAction below triggers the load.
        source.LoadOnStart = false;
        source.Stations.Add(new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3) { Icon = icon });
        var manager = new GameObject("Manager").AddComponent<RadioManager>();
        manager.LoadOnStart = false;
        manager.Providers = [source];

        var catalogueObject = new GameObject("Catalogue Player");
        // Inactive while its components are added and wired, so that SimplePlayer is enabled only
        // once Player and Manager are set. Activating the object earlier would enable it with both
        // still missing.
        catalogueObject.SetActive(false);
        var catalogue = catalogueObject.AddComponent<SimplePlayer>();
        catalogue.Player = CreatePlayer("Catalogue Radio");
        catalogue.Manager = manager;
        var second = catalogueObject.AddComponent<RadioWithLogoV2>();
        second.Player = catalogue;
        second.Logo = LogoImage(scene, "Logo V2", 1096f);
        catalogueObject.SetActive(true);

        // Subscribed before Load can run, so the ready event is not missed. The chain is
        // StartAction, manager.Load, OnProviderReady, catalogue.Play, and the right logo follows
        // at RadioWithLogoV2's next check.
        manager.OnProviderReady += catalogue.Play;
        manager.gameObject.AddComponent<StartAction>().Action = manager.Load;
        scene.Button("Play", catalogue.Play);
        scene.Button("Stop", catalogue.Stop);
    }

    public static void StationNull()
    {
        BenchScene.Create("SetStationToNull", "Takes the station away from a player that plays at start: the player reports the missing station.");
        var remover = new GameObject("Set Station To Null").AddComponent<SetStationToNull>();
        var player = CreatePlayer("Radio");
        player.Station = new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3);
        player.PlayOnStart = true;
        // Assigned last because the player is made after the remover. The player has a station
        // until SetStationToNull.Start clears it, and the resulting error reaches the log through
        // the PlayerEventLog that CreatePlayer adds.
        remover.RP = player;
    }

    public static void KillTimer()
    {
        BenchScene.Create("KillTimer", "The cube removes itself after 10 seconds.", showsObjects: true);
        var cube = new GameObject("Doomed Cube");
        cube.transform.position = ObjectPlace;
        cube.AddComponent<CubeRenderer>().material.color = UITheme.Accent;
        cube.AddComponent<KillTimer>();
        // The watch needs an object of its own: on the cube it would be removed too and could not
        // report. The delay is KillTimer's own setting, not set here.
        new GameObject("Removal Watch").AddComponent<RemovalWatch>().Target = cube;
    }

    public static void SongInfo()
    {
        var scene = BenchScene.Create("Info", "Plays the local station and shows the current song's title and artist.");
        var player = CreatePlayer("Radio");
        player.Station = new RadioStation(BuiltInStation.Name, BuiltInStation.url, AudioFormat.MP3);
        player.PlayOnStart = true;
        var info = player.gameObject.AddComponent<Info>();
        info.Player = player;
        // Two labels of 500 with a gap of 10 fill the control row from 24 to 1034, inside the
        // design width of 1280.
        info.Title = scene.Label(string.Empty, "Title", 500f);
        info.Artist = scene.Label(string.Empty, "Artist", 500f);
    }

    public static void MediaKeys()
    {
        BenchScene.Create("MediaKeyController", "Press keys or mouse buttons: each one that goes down is logged.");
        new GameObject("Media Key Controller").AddComponent<MediaKeyController>();
    }

    public static void FrameRate()
    {
        var scene = BenchScene.Create("FrameRateLimiter", "Caps the frame rate at 60 when it is unset or higher.");
        new GameObject("Frame Rate Limiter").AddComponent<FrameRateLimiter>();
        new GameObject("Frame Rate Report").AddComponent<FrameRateReport>().Label = scene.Label("...measuring...", "Frame Rate", 500f);
    }

    public static void Define()
    {
        BenchScene.Create("TestDefine", "Logs a line at start when the test bench is built in.");
        new GameObject("Test Define").AddComponent<TestDefine>();
    }

    public static void Rainbow()
    {
        var scene = BenchScene.Create("RainbowColors", "Drag the slider: the cube takes the hue, at full saturation and value.", showsObjects: true);
        var cube = new GameObject("Rainbow Cube");
        cube.transform.position = ObjectPlace;
        cube.transform.localScale = new Vector3(2f);
        cube.AddComponent<CubeRenderer>();
        var colors = cube.AddComponent<RainbowColors>();
        scene.Label("Hue", "Hue Label", 60f);
        // Scales the slider's value to degrees, so 0.5 gives a hue of 180. The handler only stores
        // the number; RainbowColors clamps it and paints the cube in its next Update.
        scene.Slider("Hue Slider", v => colors.Hue = v * 360f);
    }

    public static void ClickCounter()
    {
        BenchScene.Create("ClickCounter", "Left click starts, each further left click records the time since the last, right click stops and averages.");
        new GameObject("Click Counter").AddComponent<ClickCounter>();
    }

    public static void Microphone()
    {
        BenchScene.Create("AudioControlled", "Logs the microphone level whenever it is above 0.");
        new GameObject("Audio Controlled").AddComponent<AudioControlled>();
    }

    /// <summary>
    /// Makes a player without a station and leaves PlayOnStart alone; the caller decides both. The
    /// event log goes on after the player, so it finds the player on the same object even if it is
    /// enabled before its Player field is assigned.
    /// </summary>
    private static RadioPlayer CreatePlayer(string name)
    {
        var radio = new GameObject(name);
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();
        player.StartAfterSeconds = Tunewell.QuickStart.StartAfterSeconds;
        radio.AddComponent<PlayerEventLog>().Player = player;
        return player;
    }

    /// <summary>
    /// Needs an absolute path, since the Uri constructor throws on a relative one; SongFolder
    /// provides that. AbsoluteUri also escapes characters such as spaces, and the file name becomes
    /// the station's name.
    /// </summary>
    private static RadioStation FileStation(string path) => new(Path.GetFileName(path), new Uri(path).AbsoluteUri, AudioFormat.MP3);

    /// <summary>
    /// Places an empty image of 160 × 160; the logo component sets its sprite later. With the left
    /// edges 920 and 1096 the two images are 16 apart and the second ends at 1256, level with the
    /// log panel's right edge.
    /// </summary>
    private static Image LogoImage(BenchScene scene, string name, float left)
    {
        var image = DefaultControls.CreateImage(scene.canvas, name);
        image.preserveAspect = true;
        DefaultControls.Place(image, left, 160f, 160f, 160f);
        return image;
    }
}
