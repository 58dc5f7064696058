namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>One GET to a directory server: the body, or why there is none and whether another server may do better.</summary>
internal readonly record struct DirectoryFetch(byte[]? Body, string? Error, bool TryNextServer);
