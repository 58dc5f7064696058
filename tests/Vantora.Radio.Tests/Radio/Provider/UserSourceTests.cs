/*
 * Checks the provider that keeps a station list in a user file and fills it from a starter
 * resource when the file does not exist. The file is written some time after the start, when the
 * component is disabled and when the engine shuts down, so tests step the engine past these points
 * and read the file back. Expected files have six header lines followed by one line per station,
 * which is why the checks skip six lines and take the address from the second field.
 */
using System.Text;
using Vantora.Engine.Platform;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Model.Enum;
using Vantora.Radio.Provider;
using Xunit;

namespace Vantora.Radio.Tests.Catalogue;

public sealed class UserSourceTests : CatalogueWorld
{
    private const string Starter = "Starter A;http://radio.test/a;stream;mp3\nStarter B;http://radio.test/b;stream;ogg\n";

    private string UserFile => Path.Combine(Application.persistentDataPath, "user.txt");

    private RadioProviderUser NewUserSource(bool loadOnlyOnce = true) =>
        NewUserSource(new RadioEntryUser
        {
            Path = "user.txt", Prefix = PathPrefix.PersistentDataPath, LoadOnlyOnce = loadOnlyOnce,
            Resource = new TextAsset("RadiosUser", Encoding.UTF8.GetBytes(Starter))
        });

    /// <summary>
    /// The entry must be in place before the first engine step, which starts the load.
    /// </summary>
    private static RadioProviderUser NewUserSource(RadioEntryUser entry)
    {
        var source = NewSource<RadioProviderUser>("user");
        source.Entry = entry;
        return source;
    }

    /// <summary>
    /// Produces the file through another provider's `Save`, so it has the real header and line
    /// format. `LoadOnStart` is off so that later steps do not make the writer load anything
    /// itself.
    /// </summary>
    private void WriteUserFile(params string[] urls)
    {
        var writer = NewSource<RadioProviderURL>("writer");
        writer.LoadOnStart = false;
        writer.Stations = urls.Select(u => new RadioStation("Mine", u, AudioFormat.MP3)).ToList();
        writer.Save(UserFile);
    }

    [Fact]
    public void Without_a_user_file_the_starter_list_is_loaded_and_written_two_seconds_later()
    {
        var source = NewUserSource();
        Steps(2);
        Assert.Equal(["Starter A", "Starter B"], source.Stations.Select(s => s.Name));
        // Added after the load but before the write; it must appear in the file, so the list is
        // taken when writing and not when loading.
        source.Stations.Add(new RadioStation("Added", "http://radio.test/added", AudioFormat.MP3));

        // No file may exist after 102 steps and it must exist after 127, which brackets the delay.
        Steps(100);
        Assert.False(File.Exists(UserFile));
        Steps(25);

        Assert.True(File.Exists(UserFile));
        var lines = File.ReadAllLines(UserFile);
        Assert.Equal("# List of all radio stations from 'RadioProviderUser'", lines[3]);
        Assert.Equal(["http://radio.test/a", "http://radio.test/b", "http://radio.test/added"], lines.Skip(6).Select(l => l.Split(';')[1]));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void With_a_user_file_only_the_file_is_read_unless_the_starter_list_is_wanted_every_time()
    {
        WriteUserFile("http://radio.test/mine", "http://radio.test/a");

        var once = NewUserSource();
        Steps(1);
        StepUntil(() => once.isReady, "the user file");
        Assert.Equal(["http://radio.test/mine", "http://radio.test/a"], once.Stations.Select(s => s.Url));

        var always = NewUserSource(loadOnlyOnce: false);
        Steps(1);
        StepUntil(() => always.isReady, "the user file and the starter list");
        // The address found in both the file and the starter list appears once, and the repeat
        // causes no warning.
        Assert.Equal(["http://radio.test/a", "http://radio.test/b", "http://radio.test/mine"], always.Stations.Select(s => s.Url).Order());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Disabling_saves_the_current_stations_but_not_while_they_are_still_loading()
    {
        WriteUserFile("http://radio.test/mine");
        var source = NewUserSource();
        Steps(1);
        Assert.False(source.isReady);

        // Disabled in the middle of loading: saving now would replace the file with an incomplete
        // list, so the provider warns and leaves it untouched. Enabling it again loads the file
        // anew.
        source.enabled = false;
        Assert.Equal(["The stations are still loading: the user file was not saved, so it keeps all its stations."], Warnings);
        Assert.Contains("http://radio.test/mine", File.ReadAllText(UserFile));

        source.enabled = true;
        StepUntil(() => source.isReady, "the user file");
        source.Stations.Clear();
        source.Stations.Add(new RadioStation("Other", "http://radio.test/other", AudioFormat.MP3));
        source.enabled = false;

        // Index 6 is the first line after the header. Page, genres and description are empty, 128
        // and 0 are the bitrate and rating, and the line ends with the codec, without chunk or
        // buffer size.
        Assert.Equal("Other;http://radio.test/other;Stream;MP3;;;128;0;;None", File.ReadAllLines(UserFile)[6]);
        Assert.Equal(7, File.ReadAllLines(UserFile).Length);
    }

    [Fact]
    public void Shutting_the_engine_down_saves_the_user_file()
    {
        WriteUserFile("http://radio.test/mine");
        var source = NewUserSource();
        // The flag is already true before the load begins, so the station count is needed as well
        // to know that the file has been read.
        StepUntil(() => source.isReady && source.Stations.Count == 1, "the user file is read");
        source.Stations.Add(new RadioStation("Added", "http://radio.test/added", AudioFormat.MP3));

        Vantora.Engine.Core.Runtime.Shutdown();

        Assert.Equal(["http://radio.test/mine", "http://radio.test/added"], File.ReadAllLines(UserFile).Skip(6).Select(l => l.Split(';')[1]));
    }

    /// <summary>
    /// A source that has not loaded holds an empty list, and saving that would wipe the user's
    /// stations. The whole text is compared, so even a rewritten header would fail.
    /// </summary>
    [Fact]
    public void A_source_that_never_loaded_leaves_the_user_file_alone()
    {
        WriteUserFile("http://radio.test/mine");
        var before = File.ReadAllText(UserFile);
        var source = NewUserSource();
        source.LoadOnStart = false;
        Steps(1);

        source.enabled = false;

        Assert.Equal(before, File.ReadAllText(UserFile));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Delete_removes_the_user_file_and_a_path_outside_its_folder_is_never_written()
    {
        WriteUserFile("http://radio.test/mine");
        var source = NewUserSource();
        source.LoadOnStart = false;
        source.Delete();
        Assert.False(File.Exists(UserFile));
        // Deleting a file that is already gone must cause neither a warning nor an error.
        source.Delete();

        var outside = Path.Combine(Folder, "outside.txt");
        var escaping = NewUserSource(new RadioEntryUser
        {
            Path = "../outside.txt", Prefix = PathPrefix.PersistentDataPath,
            Resource = new TextAsset("RadiosUser", Encoding.UTF8.GetBytes(Starter))
        });
        // Enough steps to pass the delayed write; disabling then tries a second save. Each attempt
        // is refused with the same warning, hence two below, while the starter stations are still
        // loaded.
        Steps(180);
        escaping.enabled = false;

        Assert.False(File.Exists(outside));
        Assert.Equal(2, escaping.Stations.Count);
        Assert.Equal(["'path' was null or empty! Could not save the data!", "'path' was null or empty! Could not save the data!"], Warnings);
        Assert.Empty(Errors);
    }
}
