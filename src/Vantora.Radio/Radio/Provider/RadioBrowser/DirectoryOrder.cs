namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>How the open directory orders a search; the most liked, most played and highest bitrates come first.</summary>
public enum DirectoryOrder
{
    Votes,
    ClickCount,
    Name,
    Bitrate,
}
