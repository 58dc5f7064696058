namespace Vantora.Radio.Model.Enum;

/// <summary>The list format of a text resource packed with the application.</summary>
public enum DataFormatResource
{
    /// <summary>A station list in the text format (one ';'-separated line per station).</summary>
    Text = 0,

    M3U = 1,

    PLS = 2
}
