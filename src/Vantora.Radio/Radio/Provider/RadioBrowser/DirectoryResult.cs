namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// What one call to the open directory gave: the items, how many entries of the answer were
/// dropped as unusable (no or a non-http(s) address, no name, a duplicate id, not an object), the
/// server that answered, and on failure a sentence that says why and what to do.
/// </summary>
public sealed record DirectoryResult<T>(IReadOnlyList<T> Items, int Dropped, string? Server, string? Error)
{
    /// <summary>Whether the directory answered.</summary>
    public bool isSuccess => Error == null;

    /// <summary>A result with no items that reports <paramref name="error"/>.</summary>
    public static DirectoryResult<T> Failed(string error) => new([], 0, null, error);

    /// <summary>The result of a finished call; one that faulted after all gives its reason as a failure, so a frame never throws over it.</summary>
    public static DirectoryResult<T> Of(Task<DirectoryResult<T>> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        return finished.IsCompletedSuccessfully ? finished.Result
            : Failed("The directory call failed: " + (finished.Exception?.GetBaseException().Message ?? "it was cancelled."));
    }
}
