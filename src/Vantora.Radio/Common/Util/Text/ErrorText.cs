namespace Vantora.Common.Util;

/// <summary>The text of a failure for a log line: its message and the messages of its causes.</summary>
internal static class ErrorText
{
    public static string Of(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var text = exception.Message;
        for (var inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            text += " " + inner.Message;
        }

        return text;
    }
}
