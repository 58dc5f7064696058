using System.Text;
using Vantora.Engine.Platform;

namespace Vantora.Radio;

/// <summary>
/// The 128-byte ID3 version 1 tag found at the end of MP3 files:
/// "TAG", title (30), artist (30), album (30), year (4), comment (30), genre (1).
/// Used from one thread at a time.
/// </summary>
public sealed class ID3Tag
{
    public const int TAG_SIZE = 128;

    private const string TAG_MARKER = "TAG";

    /// <summary>
    /// Parses a tag block starting at index 0 of <paramref name="array"/>. A missing or short
    /// array, or one without the "TAG" marker, is logged as an error and leaves the fields unset.
    /// </summary>
    public ID3Tag(byte[]? array)
    {
        if (array == null || array.Length < TAG_SIZE)
        {
            Log.Error("Invalid Tag array!");
            return;
        }

        var tagID = array[0..3];
        var title = array[3..33];
        var artist = array[33..63];
        var album = array[63..93];
        var year = array[93..97];
        var comment = array[97..127];
        var genre = array[127];

        TagID = Encoding.Default.GetString(tagID);
        if (TagID != TAG_MARKER)
        {
            Log.Error("No TAG found!");
            return;
        }

        Title = DecodeField(title);
        Artist = DecodeField(artist);
        Album = DecodeField(album);
        Year = DecodeField(year);
        Comment = DecodeField(comment);

        // The tag keeps the genre as a number of the ID3 genre list; it is shown as that number.
        Genre = genre.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string? TagID { get; }

    public string? Title { get; }

    public string? Artist { get; }

    public string? Album { get; }

    public string? Year { get; }

    public string? Comment { get; }

    public string? Genre { get; }

    /// <summary>Replaces every 0 byte of <paramref name="bytes"/> by a blank, in place, and returns the same array.</summary>
    public static byte[] ReplaceNulBySpace(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == 0)
            {
                bytes[i] = 32;
            }
        }

        return bytes;
    }

    public override string ToString() =>
        nameof(ID3Tag) + " {" +
        "TagID='" + TagID + "', " +
        "Title='" + Title + "', " +
        "Artist='" + Artist + "', " +
        "Album='" + Album + "', " +
        "Year='" + Year + "', " +
        "Comment='" + Comment + "', " +
        "Genre='" + Genre + "'" +
        "}";

    private static string DecodeField(byte[] raw) =>
        Encoding.Default.GetString(ReplaceNulBySpace(raw)).Trim();
}
