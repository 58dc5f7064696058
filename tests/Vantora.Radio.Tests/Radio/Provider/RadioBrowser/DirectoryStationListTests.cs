/*
 * Takes stations from the local directory, writes them with TextList and XSPFList and checks the
 * text. The text list is also read back and compared with the stations it came from; for XSPF only
 * the icon elements are checked.
 */
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider.Lists;
using Vantora.Radio.Provider.RadioBrowser;
using Xunit;

namespace Vantora.Radio.Tests.Provider.RadioBrowser;

/// <summary>Directory stations saved into the catalogue's list formats, which older readers must still read.</summary>
public sealed class DirectoryStationListTests : IDisposable
{
    private readonly LocalDirectory local = new();

    public void Dispose() => local.Dispose();

    private IReadOnlyList<RadioStation> Tunewell() => local.Client.SearchAsync(new DirectoryQuery { Name = "Tunewell" }).Result.Items;

    [Fact]
    public void A_text_list_keeps_the_columns_older_readers_take_and_reads_back_the_same_stations()
    {
        var stations = Tunewell();

        var text = TextList.Write(stations, "RadioManager", new DateTime(2027, 1, 4));
        var read = TextList.Read(text, new RadioEntryURL());

        // Blank lines and those starting with "#" carry no station. Each other line must split
        // into exactly 10 columns, so a new directory field must not add one.
        Assert.All(text.Split(Environment.NewLine).Where(l => l.Length > 0 && !l.StartsWith('#')),
            line => Assert.Equal(10, RadioStation.SplitTextLine(line).Count));
        Assert.Empty(read.Problems);
        // Only the values named here are compared, in the same order, so a change to other columns
        // is not noticed at this point.
        Assert.Equal(stations.Select(s => (s.Url, s.Station, s.Genres, s.Bitrate)), read.Stations.Select(s => (s.Url, s.Station, s.Genres, s.Bitrate)));
    }

    [Fact]
    public void Xspf_carries_a_directory_station_icon_and_a_list_station_gets_none()
    {
        var jazz = Tunewell().First(s => s.Name == "Tunewell Jazz Lounge");
        var lossless = Tunewell().First(s => s.Name == "Tunewell Lossless");

        var xspf = XSPFList.Write([jazz, lossless, new RadioStation { Name = "Listed", Url = "http://127.0.0.1:1/" }]);

        // Three stations are written but one icon line may appear, so the other two must leave the
        // element out, not write it empty.
        Assert.Single(xspf.Split(Environment.NewLine), l => l.StartsWith("<image>", StringComparison.Ordinal));
        Assert.Contains("<image>" + jazz.Favicon + "</image>", xspf, StringComparison.Ordinal);
    }
}
