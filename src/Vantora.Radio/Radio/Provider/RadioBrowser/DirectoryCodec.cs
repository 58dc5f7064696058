using Vantora.Radio.Model.Enum;

namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>The directory's codec names against the formats the player decodes.</summary>
public static class DirectoryCodec
{
    /// <summary>
    /// The <see cref="AudioFormat"/> a station of that codec plays as, and whether the player has
    /// a decoder for it. The directory writes "AAC+" for HE-AAC. It flags HLS apart from the codec,
    /// which is then its segments' codec: the player reads HLS, so the flag changes nothing here.
    /// A codec without a format of that name is not supported: when a decoder and its format are
    /// added, directory stations of that codec become playable with no change here.
    /// </summary>
    public static (AudioFormat Format, bool isSupported) Of(string? codec)
    {
        var name = (codec ?? string.Empty).Trim().TrimEnd('+');
        if (name.Length == 0 || string.Equals(name, "UNKNOWN", StringComparison.OrdinalIgnoreCase))
        {
            // The directory could not tell; the player finds the format from the first bytes.
            return (AudioFormat.UNKNOWN, true);
        }

        return System.Enum.TryParse<AudioFormat>(name, ignoreCase: true, out var format) && format != AudioFormat.UNKNOWN &&
               System.Enum.IsDefined(format) && !int.TryParse(name, out _)
            ? (format, true)
            : (AudioFormat.UNKNOWN, false);
    }
}
