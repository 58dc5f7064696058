namespace Vantora.Common.Util;

/// <summary>
/// Replaces a file as a whole: the bytes go into a temporary file of this writer's own beside it,
/// which is then moved over the file in one step. A reader sees the old file or the new one, never
/// a part; of writers that replace one file at once (two processes saving settings) the last one
/// wins. Any thread.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws the system's exception on failure, leaving the old file and no temporary one.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);

        // A name of its own for every writer: a shared one lets two writers move each other's file away.
        var temporary = path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The write failed already; a stray temporary file is the lesser fault.
            }

            throw;
        }
    }
}
