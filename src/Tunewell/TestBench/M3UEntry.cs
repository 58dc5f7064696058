namespace Vantora.Radio.Test;

/// <summary>One entry of an M3U playlist: where it is, its title and its length in seconds (0 when absent).</summary>
public sealed class M3UEntry
{
    public string FilePath = string.Empty;

    public string Title = string.Empty;

    public int Length;

    public override string ToString() => FilePath + " (" + Title + ", " + Length + " s)";
}
