using System.Text;

namespace Tunewell.Station;

/// <summary>Reads the request line and headers of one HTTP request from a connection.</summary>
internal static class RequestReader
{
    /// <summary>Longest request head the station accepts; real players send well under 1 KiB.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    /// <summary>The request line and headers, or null when the client closed or sent no complete head within the limit.</summary>
    public static async Task<(string Line, List<KeyValuePair<string, string>> Headers)?> ReadAsync(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHeadBytes];
        int filled = 0;
        while (filled < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                return null;
            }

            int searchFrom = Math.Max(0, filled - 3);
            filled += n;
            int end = FindHeadEnd(buffer.AsSpan(0, filled), searchFrom);
            if (end >= 0)
            {
                return Parse(Encoding.Latin1.GetString(buffer, 0, end));
            }
        }

        return null;
    }

    // Players end the head with CRLF CRLF; bare LF LF is accepted too, as servers do.
    private static int FindHeadEnd(ReadOnlySpan<byte> data, int from)
    {
        for (int i = from; i < data.Length; i++)
        {
            if (data[i] != '\n')
            {
                continue;
            }

            if (i + 1 < data.Length && data[i + 1] == '\n')
            {
                return i;
            }

            if (i + 2 < data.Length && data[i + 1] == '\r' && data[i + 2] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    private static (string, List<KeyValuePair<string, string>>)? Parse(string head)
    {
        var lines = head.Split('\n');
        string requestLine = lines[0].TrimEnd('\r');
        if (requestLine.Length == 0)
        {
            return null;
        }

        var headers = new List<KeyValuePair<string, string>>();
        foreach (var raw in lines.AsSpan(1))
        {
            string line = raw.TrimEnd('\r');
            int colon = line.IndexOf(':');
            if (colon > 0)
            {
                headers.Add(new(line[..colon].Trim(), line[(colon + 1)..].Trim()));
            }
        }

        return (requestLine, headers);
    }
}
