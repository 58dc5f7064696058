namespace Vantora.Radio.Provider.RadioBrowser;

/// <summary>
/// One tag, country or language of the open directory, for a picker: its name, its code (the
/// country's ISO 3166-1 code, the language's ISO 639 code; absent for tags) and how many stations carry it.
/// </summary>
public sealed record DirectoryCategory(string Name, string? Code, int StationCount);
