namespace Vantora.Radio;

/// <summary>One entry of a PLS playlist: where it is, its title and its length in seconds (0 when absent).</summary>
public sealed class PLSEntry
{
    public string FilePath = string.Empty;

    public string Title = string.Empty;

    public int Length;
}
