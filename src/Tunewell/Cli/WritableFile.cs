namespace Tunewell.Cli;

/// <summary>Checks before a long run that the file it will write at the end can be made, so the run does not end in a lost result.</summary>
internal static class WritableFile
{
    /// <summary>
    /// Whether <paramref name="path"/> can be created or appended to; <paramref name="problem"/> says
    /// why not. A file that did not exist is removed again: the check leaves nothing behind.
    /// </summary>
    public static bool Check(string path, out string problem)
    {
        problem = string.Empty;
        try
        {
            var existed = File.Exists(path);
            using (File.Open(path, FileMode.Append, FileAccess.Write))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
