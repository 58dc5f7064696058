namespace Vantora.Radio.Model.Enum;

/// <summary>The list format of a text resource packed with the application.</summary>
public enum DataFormatResource
{
    /// <summary>A station list in the text format (one ';'-separated line per station).</summary>
    Text = 0,

    /// <summary>An M3U playlist: one station per address.</summary>
    M3U = 1,

    /// <summary>A PLS playlist: one station per entry.</summary>
    PLS = 2
}
