namespace Vantora.Engine.Core;

/// <summary>
/// How a renderer's surface looks: named colours, of which "_Color" (<see cref="color"/>) is the
/// main one the host draws with. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>Name of the main colour property.</summary>
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal) { [MainColor] = Color.white };

    /// <summary>A material named <paramref name="name"/> without properties.</summary>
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

    /// <summary>The material's name.</summary>
    public string name { get; set; }

    /// <summary>The main colour, "_Color".</summary>
    public Color color
    {
        get => colors[MainColor];
        set => colors[MainColor] = value;
    }

    /// <summary>Whether the colour property <paramref name="propertyName"/> was set.</summary>
    public bool HasProperty(string propertyName) => colors.ContainsKey(propertyName);

    /// <summary>A named colour; black when the material has none of that name.</summary>
    public Color GetColor(string propertyName)
    {
        ArgumentNullException.ThrowIfNull(propertyName);
        return colors.TryGetValue(propertyName, out var value) ? value : Color.black;
    }

    /// <summary>Sets the colour property <paramref name="propertyName"/>.</summary>
    public void SetColor(string propertyName, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        colors[propertyName] = value;
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
