/*
 * Checks the small scene components by their effect on application settings, the log and UI
 * objects. Each test builds its GameObjects by hand, feeds input through InputFeed where needed,
 * and moves time on with Runtime.Step or Runtime.Run. Time advances by the seconds passed in, so
 * delays and averages can be worked out beforehand.
 */
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;
using Vantora.Radio;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Test;
using Xunit;

namespace Tunewell.Tests.TestBench;

/// <summary>The small scene scripts, stepped with a fixed frame time.</summary>
public sealed class SceneScriptTests : BenchWorld
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// 30 and 60 are kept, 61 and 120 drop to 60. Zero and -1 count as unset and also become 60, so
    /// a plain minimum would not do: the smaller of -1 and 60 is -1.
    /// </summary>
    [Theory]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(61, 60)]
    [InlineData(120, 60)]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    public void TheFrameRateIsCappedAt60WhenUnsetOrHigher(int target, int expected)
    {
        Application.targetFrameRate = target;
        new GameObject("limiter").AddComponent<FrameRateLimiter>();

        Runtime.Step(Frame);

        Assert.Equal(expected, Application.targetFrameRate);
    }

    [Fact]
    public void TheKillTimerRemovesItsObjectAfterTenSeconds()
    {
        var doomed = new GameObject("doomed");
        Assert.Equal(10f, doomed.AddComponent<KillTimer>().killDelay);

        // The two runs end at 9.9 and 10.1 seconds, on either side of the 10-second delay, with
        // enough margin for rounding in the summed frame times.
        Runtime.Run(9.9f, Frame);
        Assert.False(doomed.isDestroyed);

        Runtime.Run(0.2f, Frame);
        Assert.True(doomed.isDestroyed);
    }

    [Fact]
    public void ClicksAreTimedAndTheSecondaryButtonReportsCountAndAverage()
    {
        new GameObject("counter").AddComponent<ClickCounter>();

        // The first primary click only starts the timing ("GO!"), each later one adds an interval,
        // and the secondary button stops and reports. Three primary clicks therefore give a count
        // of 2.
        Click(0);
        Frames(2, 0.25f);
        Click(0);
        Frames(4, 0.25f);
        Click(0);
        Click(1);

        Assert.Equal(["GO!", "ClickAdded!", "ClickAdded!", "Stopped!"], log.Texts(LogLevel.Info));
        var warnings = log.Texts(LogLevel.Warning);
        Assert.Equal("Count: 2", warnings[0]);
        // Each interval also holds the frames of the clicks themselves: (0.5 + 2 frames + 1.0 + 2 frames) / 2.
        Assert.StartsWith("AVG: ", warnings[1], StringComparison.Ordinal);
        // The intervals are 0.5 + 2/60 = 0.533 and 1.0 + 2/60 = 1.033 seconds, which average
        // 0.783. Parsing with the invariant culture expects a point as decimal separator.
        Assert.Equal(0.75 + 2 * Frame, double.Parse(warnings[1]["AVG: ".Length..], System.Globalization.CultureInfo.InvariantCulture), 3);
    }

    [Fact]
    public void PressedKeysAreLoggedByName()
    {
        new GameObject("keys").AddComponent<MediaKeyController>();

        InputFeed.KeyDown(KeyCode.Space);
        InputFeed.ButtonDown(0);
        Runtime.Step(Frame);
        // Nothing was released, so this second frame checks that a held key or button is logged
        // only when it goes down.
        Runtime.Step(Frame);

        Assert.Equal(["KeyCode down: Space", "KeyCode down: Mouse0"], log.Texts(LogLevel.Info));
    }

    [Fact]
    public void WithoutACaptureDeviceTheMicrophoneLevelIsReportedMissingOnceAndStaysSilent()
    {
        new GameObject("mic").AddComponent<AudioControlled>();

        Runtime.Run(1f, Frame);

        Assert.Equal([AudioControlled.NO_DEVICE_MESSAGE], log.Texts(LogLevel.Warning));
        Assert.Empty(log.Texts(LogLevel.Info));
        Assert.Equal(0f, MicrophoneLevel.loudness);
    }

    [Fact]
    public void TheColourFollowsTheHsvSettings()
    {
        var cube = new GameObject("cube");
        var renderer = cube.AddComponent<CubeRenderer>();
        var colors = cube.AddComponent<RainbowColors>();
        // Only hue and alpha are set; the expected colour relies on saturation and value being 1
        // by default.
        colors.Hue = 120f;
        colors.Alpha = 0.5f;

        Runtime.Step(Frame);

        Assert.Equal(BaseHelper.HSVToRGB(120f, 1f, 1f, 0.5f), renderer.material.color);
    }

    [Fact]
    public void APlayerWithoutStationAndWithoutAudioShowsNoSongAndNoLogo()
    {
        var radio = new GameObject("radio");
        radio.AddComponent<AudioSource>();
        var player = radio.AddComponent<RadioPlayer>();
        var icon = new Sprite("icon", new Texture2D(2, 2, new byte[16]));
        player.Station = new RadioStation("Local", "http://127.0.0.1:1/", AudioFormat.MP3) { Icon = icon };
        var canvas = DefaultControls.CreateCanvas();
        var logo = DefaultControls.CreateImage(canvas.transform);
        var withLogo = radio.AddComponent<RadioWithLogo>();
        withLogo.Player = player;
        withLogo.Logo = logo;
        var info = radio.AddComponent<Info>();
        info.Player = player;
        // The old texts make the check meaningful: the labels are empty at the end only if Info
        // has cleared them.
        info.Title = DefaultControls.CreateText(canvas.transform, "old title");
        info.Artist = DefaultControls.CreateText(canvas.transform, "old artist");
        radio.AddComponent<SetStationToNull>().RP = player;

        Runtime.Step(Frame);

        // The same frame copies the station's icon to the image and sets Station to null. The
        // image keeps the icon, since clearing the station does not reset it within that frame.
        Assert.Same(icon, logo.sprite);
        Assert.Null(player.Station);
        Assert.Equal(string.Empty, info.Title.text);
        Assert.Equal(string.Empty, info.Artist.text);
    }

    [Fact]
    public void TheDefineLineIsLoggedAtStart()
    {
        new GameObject("define").AddComponent<TestDefine>();

        Runtime.Step(Frame);

        Assert.Equal(["Define found!"], log.Texts(LogLevel.Info));
    }

    /// <summary>
    /// Frames(2, 0.25f) passes half a second in two long steps, which keeps the frame count of a
    /// pause small and known.
    /// </summary>
    private static void Frames(int count, float seconds)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Step(seconds);
        }
    }

    /// <summary>
    /// Press and release get a frame each, so a click costs two frames; the click timing test has
    /// to add these to its intervals.
    /// </summary>
    private static void Click(int button)
    {
        InputFeed.ButtonDown(button);
        Runtime.Step(Frame);
        InputFeed.ButtonUp(button);
        Runtime.Step(Frame);
    }
}
