/*
 * Checks the RadioWaitForRecordChange action, which holds its state until the player's song
 * changes. A local server with two songs supplies real record changes, and the test listens to the
 * same player event to know when they happen. The other test shows what is left of the action when
 * there is no player.
 */
using Vantora.Engine.Platform;
using Vantora.Radio;
using Vantora.Radio.Demo;
using Vantora.Radio.Model;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioWaitForRecordChangeTests : ScriptingWorld
{
    [Fact]
    public void TheFirstSongOfAConnectionIsWhereTheWaitStartsAndTheNextSongEndsIt()
    {
        var server = Serve("Two Songs", "song-a.mp3", "song-b.mp3");
        var player = NewPlayer<RadioPlayer>("RadioPlayer", new RadioStation("Two Songs", server.Url, Vantora.Radio.Model.Enum.AudioFormat.MP3));
        var titles = new List<string>();
        // Collecting the titles here gives the test its own view of the changes, independent of
        // the action being checked.
        player.OnRecordChange += (_, record) => titles.Add(record.StreamTitle);
        RunsIn(new RadioWaitForRecordChange());
        player.Play();

        Assert.True(StepUntil(() => titles.Count == 1), "the first song is announced");
        // One more frame gives the machine a chance to react to the first title. It must not,
        // because that title only marks where the wait begins.
        Step();
        Assert.Equal("Act", Machine.activeStateName);

        // The second title comes only when the server moves on to the next song, hence the
        // explicit limit of 30.
        Assert.True(StepUntil(() => Machine.activeStateName == "Done", 30), "the next song ends the wait");
        Assert.Equal(2, titles.Count);
        Assert.NotEqual(titles[0], titles[1]);
    }

    [Fact]
    public void WithoutAPlayerItWarnsAndFinishesWithoutItsEvent()
    {
        RunsIn(new RadioWaitForRecordChange());

        Step();
        Step();

        Assert.Equal(["'RadioPlayer' is null! Please add a valid player object!"], Logs.Texts(LogLevel.Warning));
        // The action is finished but sends no event, so no transition is taken and the machine
        // stays in Act.
        Assert.Equal("Act", Machine.activeStateName);
        Assert.True(Machine.activeState!.Actions[0].isFinished);
    }
}
