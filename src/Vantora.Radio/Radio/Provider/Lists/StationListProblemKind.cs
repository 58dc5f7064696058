namespace Vantora.Radio.Provider.Lists;

/// <summary>What kind of fault a station list reader or a station source found.</summary>
public enum StationListProblemKind
{
    /// <summary>A text list line that does not have 4 to 12 fields separated by ';'.</summary>
    BadLine,

    /// <summary>A text list line whose data format is neither a stream, a list nor a directory id.</summary>
    UnknownDataFormat,

    /// <summary>A PLS "File" line without an address.</summary>
    MissingAddress,

    /// <summary>A number field that does not read as a number; the entry's value stands in for it.</summary>
    BadNumber,

    /// <summary>A station already in the list or the source; it is not added again.</summary>
    Duplicate,

    /// <summary>A list without a single line that could name a station.</summary>
    Empty,

    /// <summary>An M3U or PLS list whose first line is not its format's header; nothing of it is read.</summary>
    WrongFormat,

    /// <summary>A list named in a list from the web that is not on the web itself.</summary>
    RefusedList,

    /// <summary>A stream named in a list from the web that is not on the web itself (a file://, a bare path).</summary>
    RefusedStream,

    /// <summary>A list that could not be fetched.</summary>
    LoadFailed
}
