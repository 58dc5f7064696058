namespace Vantora.Radio.Provider.Lists;

/// <summary>A fault a station source met in one of the lists it loaded.</summary>
/// <param name="List">The address of the list (or the name of the resource or directory id).</param>
/// <param name="Problem">The fault.</param>
public readonly record struct StationSourceProblem(string List, StationListProblem Problem);
