namespace Vantora.Radio.Provider.Lists;

/// <summary>
/// One fault found in a station list.
/// </summary>
/// <param name="Line">The line of the list, counted from 1 with empty and comment lines; 0 for the list as a whole.</param>
/// <param name="Kind">What kind of fault it is.</param>
/// <param name="Text">What was wrong, in a short sentence for a person.</param>
/// <param name="Content">The line (or, for a refused list, the address) as it stands in the list; empty for the list as a whole.</param>
public readonly record struct StationListProblem(int Line, StationListProblemKind Kind, string Text, string Content)
{
    /// <summary>"line N: " and the text; the text alone for the list as a whole.</summary>
    public override string ToString() => Line > 0 ? "line " + Line + ": " + Text : Text;
}
