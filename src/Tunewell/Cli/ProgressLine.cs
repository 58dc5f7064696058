using Vantora.Engine.Net;

namespace Tunewell.Cli;

/// <summary>
/// One line of progress on the error stream while a verb waits: rewritten in place on a
/// terminal; elsewhere (a log, a pipe) written only when its text changes, so logs stay short.
/// </summary>
internal sealed class ProgressLine(TextWriter writer)
{
    private readonly bool inPlace = ReferenceEquals(writer, Console.Error) && !Console.IsErrorRedirected;
    private string lastWritten = string.Empty;
    private int shownLength;

    /// <summary>Whether the line is rewritten in place (a terminal), so that a status may be shown all the time.</summary>
    public bool IsTerminal => inPlace;

    public void Show(string text)
    {
        text = AddressMask.Mask(text);
        if (inPlace)
        {
            writer.Write("\r" + text.PadRight(shownLength));
            shownLength = text.Length;
            return;
        }

        if (text != lastWritten)
        {
            lastWritten = text;
            writer.WriteLine(text);
        }
    }

    /// <summary>Removes the line from a terminal before other output.</summary>
    public void Clear()
    {
        if (inPlace && shownLength > 0)
        {
            writer.Write("\r" + new string(' ', shownLength) + "\r");
            shownLength = 0;
        }
    }
}
