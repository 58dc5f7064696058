namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>How the open directory orders a search; the most liked, most played and highest bitrates come first.</summary>
public enum DirectoryOrder
{
    /// <summary>Most votes first.</summary>
    Votes,
    /// <summary>Most listened first.</summary>
    ClickCount,
    /// <summary>By name, A to Z.</summary>
    Name,
    /// <summary>Highest bitrate first.</summary>
    Bitrate,
}
