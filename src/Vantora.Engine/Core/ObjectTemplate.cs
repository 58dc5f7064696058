namespace Vantora.Engine.Core;

/// <summary>
/// Builds scene objects of one kind. The objects made while <see cref="Instantiate"/> runs wake
/// up (Awake, OnEnable) only after the whole build, so the build can set their settings first,
/// as a loaded scene would have them.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> build;
    private bool uiElement;

    /// <summary>A template that names its objects <paramref name="name"/> and fills each with <paramref name="build"/>.</summary>
    public ObjectTemplate(string name, Action<GameObject> build)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The name each built object gets.</summary>
    public string name { get; }

    /// <summary>A template of UI elements: each object it makes has a <see cref="UI.RectTransform"/>.</summary>
    public static ObjectTemplate ForUI(string name, Action<GameObject> build) => new(name, build) { uiElement = true };

    /// <summary>Makes a new object from the template, under the given parent or as a root.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        using (Runtime.BeginBuild())
        {
            var gameObject = uiElement ? new GameObject(name, new UI.RectTransform()) : new GameObject(name);
            gameObject.transform.SetParent(parent);
            build(gameObject);
            return gameObject;
        }
    }
}
