namespace Vantora.Radio.Model.Enum;

/// <summary>What an address of a URL entry points at.</summary>
public enum DataFormatURL
{
    /// <summary>The address is itself a stream: one station.</summary>
    Stream = 0,

    /// <summary>A station list in the text format (one ';'-separated line per station).</summary>
    Text = 1,

    /// <summary>An M3U playlist: one station per address.</summary>
    M3U = 2,

    /// <summary>A PLS playlist: one station per entry.</summary>
    PLS = 3
}
