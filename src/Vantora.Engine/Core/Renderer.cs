namespace Vantora.Engine.Core;

/// <summary>
/// Something the host draws in the 3D view behind the UI, in its <see cref="material"/>'s colour.
/// Live renderers are drawn each frame, in the order they came alive. Main thread only.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> live = [];
    private Material? own;

    /// <summary>Renderers drawn this frame.</summary>
    public static IReadOnlyList<Renderer> all => live;

    /// <summary>This renderer's own material (made on first use, so changing it changes nothing else).</summary>
    public Material material
    {
        get => own ??= new Material(name);
        set => own = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <inheritdoc />
    protected internal override void OnEnable() => live.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => live.Remove(this);
}
