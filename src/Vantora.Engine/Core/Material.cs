namespace Vantora.Engine.Core;

/// <summary>
/// How a renderer's surface looks: named colours, of which "_Color" (<see cref="color"/>) is the
/// main one the host draws with. Main thread only.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal) { [MainColor] = Color.white };

    public Material(string name = "Default")
    {
        this.name = name ?? string.Empty;
    }

    /// <summary>A copy with the same colours, for a renderer that must not share its look.</summary>
    public Material(Material source)
        : this((source ?? throw new ArgumentNullException(nameof(source))).name)
    {
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }
    }

    public string name { get; set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color color
    {
        get => colors[MainColor];
        set => colors[MainColor] = value;
    }

    public bool HasProperty(string propertyName) => colors.ContainsKey(propertyName);

    /// <summary>A named colour; black when the material has none of that name.</summary>
    public Color GetColor(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        return colors.TryGetValue(propertyName, out var value) ? value : Color.black;
    }

    public void SetColor(string propertyName, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        colors[propertyName] = value;
    }

    public override string ToString() => name;
}
