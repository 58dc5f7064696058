namespace Vantora.Engine.Core;

/// <summary>
/// A scene object: a name, a transform, components and an active flag. Created and changed on
/// the main thread only.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSetting = true;

    /// <summary>Creates an active object in the current scene, with a plain transform.</summary>
    public GameObject(string name = "GameObject")
        : this(name, new Transform())
    {
    }

    /// <summary>Creates an active object whose transform is of a special kind (a UI rectangle, say).</summary>
    public GameObject(string name, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.name = name ?? string.Empty;
        this.transform = transform;
        transform.gameObject = this;
        scene = SceneManager.GetActiveScene();
        components.Add(transform);
        Runtime.Register(this);
    }

    /// <summary>The object's name.</summary>
    public string name { get; set; }

    /// <summary>The object's position, rotation, scale and place in the hierarchy.</summary>
    public Transform transform { get; }

    /// <summary>The scene the object belongs to; objects kept across loads keep their first scene.</summary>
    public Scene scene { get; internal set; }

    /// <summary>The object's own active setting, whatever its parents'.</summary>
    public bool activeSelf => activeSetting;

    /// <summary>Active itself, all its parents active, and not held back while a template is being built.</summary>
    public bool activeInHierarchy =>
        activeSetting && !isDestroyed && !isSuspended && (transform.parent?.gameObject.activeInHierarchy ?? true);

    /// <summary>Whether the object was destroyed.</summary>
    public bool isDestroyed { get; private set; }

    internal bool isSuspended { get; set; }

    internal bool keepOnLoad { get; set; }

    /// <summary>The object's components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a <typeparamref name="T"/> on this object and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Creates a component of <paramref name="type"/> on this object and returns it.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("'" + type.Name + "' is not a component that can be added.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first <typeparamref name="T"/> on this object; null when there is none.</summary>
    public T? GetComponent<T>() where T : class => components.OfType<T>().FirstOrDefault();

    /// <summary>Every <typeparamref name="T"/> on this object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class => components.OfType<T>().ToArray();

    /// <summary>The first matching component on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found.ToArray();

        static void Collect(GameObject node, List<T> into, bool inactiveToo)
        {
            if (!inactiveToo && !node.activeInHierarchy)
            {
                return;
            }

            into.AddRange(node.components.OfType<T>());
            foreach (var child in node.transform.Children)
            {
                Collect(child.gameObject, into, inactiveToo);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor; null when there is none.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = transform; node != null; node = node.parent)
        {
            var found = node.gameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Activates or deactivates the object; its components and children hear OnEnable or OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSetting == value || isDestroyed)
        {
            return;
        }

        activeSetting = value;
        RefreshHierarchy();
    }

    /// <summary>The first active object with that name, or null.</summary>
    public static GameObject? Find(string name) =>
        Runtime.Objects.FirstOrDefault(o => o.activeInHierarchy && o.name == name);

    /// <summary>The first active <typeparamref name="T"/> of the loaded objects; null when there is none.</summary>
    public static T? FindObjectOfType<T>() where T : class =>
        Runtime.Objects.Where(o => o.activeInHierarchy).SelectMany(o => o.components).OfType<T>().FirstOrDefault();

    /// <summary>Every active <typeparamref name="T"/> of the loaded objects.</summary>
    public static T[] FindObjectsOfType<T>() where T : class =>
        Runtime.Objects.Where(o => o.activeInHierarchy).SelectMany(o => o.components).OfType<T>().ToArray();

    /// <summary>Destroys the object, its components and its children at once.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.isDestroyed)
        {
            return;
        }

        foreach (var child in gameObject.transform.Children.ToArray())
        {
            Destroy(child.gameObject);
        }

        foreach (var component in gameObject.components.ToArray())
        {
            component.MarkDestroyed();
        }

        gameObject.isDestroyed = true;
        gameObject.transform.DetachFromParent();
        Runtime.Unregister(gameObject);
    }

    /// <summary>Destroys one component; destroying the transform destroys the object.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.isDestroyed)
        {
            return;
        }

        if (component is Transform)
        {
            Destroy(component.gameObject);
            return;
        }

        component.MarkDestroyed();
        component.gameObject.components.Remove(component);
    }

    /// <summary>Keeps the object's whole hierarchy alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.transform.root.gameObject.keepOnLoad = true;
    }

    /// <inheritdoc />
    public override string ToString() => name;

    internal void OnParentChanged() => RefreshHierarchy();

    /// <summary>Brings every component of this object and below in line with its activity, parents first.</summary>
    internal void RefreshHierarchy()
    {
        foreach (var component in components.ToArray())
        {
            component.RefreshLiveState();
        }

        foreach (var child in transform.Children.ToArray())
        {
            child.gameObject.RefreshHierarchy();
        }
    }

    private Component AddComponent(Component component)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object '" + name + "'.");
        }

        component.gameObject = this;
        components.Add(component);
        Runtime.Register(component);
        component.RefreshLiveState();
        return component;
    }
}
