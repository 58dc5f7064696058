using Vantora.Common.Util;
using Vantora.Radio.Model;
using Vantora.Radio.Model.Entry;
using Vantora.Radio.Provider;

namespace Vantora.Radio.Tests.Catalogue;

/// <summary>A world with one source that does not load by itself, for feeding lists to its readers.</summary>
public class ReaderWorld : CatalogueWorld
{
    protected ReaderWorld()
    {
        Source = NewSource<RadioProviderURL>();
        Source.LoadOnStart = false;
    }

    protected RadioProviderURL Source { get; }

    protected List<RadioStation> Stations => Source.Stations;

    /// <summary>The entry whose values stand in for what a list leaves out.</summary>
    protected static RadioEntryURL Entry(string? name = "Fallback name") =>
        new() { Name = name, Bitrate = 192, Rating = 4f, ChunkSize = 32, BufferSize = 96, Station = "http://home.test", Genres = "Jazz Blues" };

    protected void ReadText(string text, BaseRadioEntry? entry = null, int limit = 0, bool suppress = false) =>
        Source.fillStationsFromText(BaseHelper.SplitStringToLines(text), entry ?? Entry(), limit, suppress);

    protected void ReadM3U(string text, BaseRadioEntry? entry = null, int limit = 0, bool suppress = false) =>
        Source.fillStationsFromM3U(BaseHelper.SplitStringToLines(text, false), entry ?? Entry(), limit, suppress);

    protected void ReadPLS(string text, BaseRadioEntry? entry = null, int limit = 0, bool suppress = false) =>
        Source.fillStationsFromPLS(BaseHelper.SplitStringToLines(text), entry ?? Entry(), limit, suppress);
}
