/*
 * Drives the showcase scene through simulated pointer, wheel and keyboard input and reads the
 * results from the audio source, the status text and the controls. The constructor resets the
 * engine, fixes the screen size and text metrics, loads the scene and runs one frame, so the
 * controls have their places before a test clicks on them. Click finds the screen position of a
 * control and plays a press there over several frames, so a control that is covered or misplaced
 * fails too.
 */
using System.Numerics;
using Tunewell.Demo;
using Vantora.Common.Util;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.UI;
using Xunit;

namespace Tunewell.Tests.Display;

/// <summary>The showcase without a window: its controls do what they say, driven through the engine's input.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly AudioSource source;
    private readonly Text status;

    public ShowcaseSceneTests()
    {
        Runtime.Reset();
        // Set before loading, because the positions that Click aims at come from the layout for
        // this size.
        Screen.SetSize(1280, 800);
        FontMetrics.current = new FixedFontMetrics();
        DemoHost.RegisterScenes();
        SceneManager.LoadScene(ShowcaseScene.Name);
        Step();
        source = GameObject.Find("Sound")!.GetComponent<AudioSource>()!;
        status = Find<Text>("Status");
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void ItPlaysAtOnceWithEveryControlAndASpectrumOfWhatPlays()
    {
        Assert.True(source.isPlaying);
        Assert.Equal("Playing <i>Arpeggio in A minor</i>", status.text);
        foreach (var type in new[] { typeof(Text), typeof(Image), typeof(Button), typeof(InputField), typeof(Toggle), typeof(Slider), typeof(Scrollbar), typeof(ScrollRect), typeof(Dropdown), typeof(CanvasGroup) })
        {
            // The exact type is compared, so a class derived from a control does not count as that
            // control.
            Assert.True(GameObject.FindObjectsOfType<Component>().Any(c => c.GetType() == type), type.Name + " is shown");
        }

        Assert.Equal(128, GameObject.FindObjectOfType<SpectrumVisualizer>()!.Bars.Count);
    }

    [Fact]
    public void StopAndPlayFollowTheButtons()
    {
        Click("Stop Button");
        Assert.False(source.isPlaying);
        Assert.Equal("Stopped", status.text);
        // With nothing left to stop, the button switches itself off, and it comes back once Play
        // is clicked.
        Assert.False(Find<Button>("Stop Button").interactable);

        Click("Play Button");
        Assert.True(source.isPlaying);
        Assert.True(Find<Button>("Stop Button").interactable);
    }

    [Fact]
    public void ChoosingASoundMutingAndTheVolumeReachTheSource()
    {
        // The first click opens the list and the second chooses the entry in it. The choice starts
        // the new sound at once, as the status shows.
        Click("Sound Dropdown");
        Click("Item 1: C major chord");
        Assert.Equal("Playing <i>C major chord</i>", status.text);

        Click("Mute Toggle");
        Assert.True(source.mute);
        Assert.Equal("Playing <i>C major chord</i> (muted)", status.text);

        // The slider's value follows the pointer along the slide area, so a click at a quarter of
        // its width should give 0.25. On a track from 100 to 300 that is x = 150. Two decimals are
        // compared to leave room for rounding.
        var track = ((RectTransform)GameObject.Find("Volume Slider")!.transform.Find("Handle Slide Area")!).GetScreenRect();
        Click(new Vector2(track.xMin + (track.width * 0.25f), track.center.Y));
        Assert.Equal(0.25f, source.volume, 2);
    }

    [Fact]
    public void HidingTheSpectrumKeepsTheSoundPlaying()
    {
        Click("Spectrum Toggle");

        // The visualizer can no longer be found, but the source it was showing must not be
        // affected.
        Assert.Null(GameObject.FindObjectOfType<SpectrumVisualizer>());
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void ANameTypedAndEndedWithReturnIsShown()
    {
        // The click gives the field the focus, without which the text would go nowhere. A frame
        // lies between the text and Return so that the characters are in the field before editing
        // ends.
        Click("Name Field");
        InputFeed.Text("Radio Tunewell");
        Step();
        InputFeed.Tap(KeyCode.Return);
        Step();

        Assert.Contains(GameObject.FindObjectsOfType<Text>(), t => t.text == "Edited: <b>Radio Tunewell</b>");
    }

    [Fact]
    public void TheStationListScrollsAndItsRowsAnswer()
    {
        var list = Find<ScrollRect>("Station List");
        // The wheel acts on what lies under the pointer, so the pointer is moved over the list
        // first.
        InputFeed.PointerMoved(((RectTransform)list.transform).GetScreenRect().center);
        InputFeed.Wheel(new Vector2(0f, -10f));
        Step();
        // 1 is the top of the list, so a smaller value means that it scrolled down.
        Assert.True(list.verticalNormalizedPosition < 1f);

        // After scrolling, some rows lie outside the viewport and cannot be clicked. The row is
        // therefore chosen by whether its centre is inside the visible area.
        var row = GameObject.FindObjectsOfType<Button>().First(b => b.name.StartsWith("Station ", StringComparison.Ordinal) && list.viewport.GetScreenRect().Contains(((RectTransform)b.transform).GetScreenRect().center));
        Click(row.name);
        Assert.Equal("Chose <b>" + row.name + "</b>", status.text);
    }

    [Fact]
    public void TheOpacityBarFadesTheHint()
    {
        var bar = Find<Scrollbar>("Opacity Scrollbar");
        // The value is set directly, not by dragging, so only the link from the bar to the hint's
        // opacity is checked.
        bar.value = 0.3f;
        Step();
        Assert.Equal(0.3f, GameObject.Find("Hint")!.GetComponent<CanvasGroup>()!.alpha, 3);
    }

    private static T Find<T>(string name) where T : class => GameObject.Find(name)!.GetComponent<T>()!;

    private static void Click(string name) => Click(((RectTransform)GameObject.Find(name)!.transform).GetScreenRect().center);

    /// <summary>
    /// Move, press and release get a frame each, so the engine sees the pointer arrive, go down and
    /// come up as separate steps. Done within one frame, they could not be told apart.
    /// </summary>
    private static void Click(Vector2 at)
    {
        InputFeed.PointerMoved(at);
        Step();
        InputFeed.ButtonDown(0);
        Step();
        InputFeed.ButtonUp(0);
        Step();
    }

    private static void Step() => Runtime.Step(1f / 60f);
}
