using System.Collections;
using System.Reflection;
using Vantora.Engine.Platform;

namespace Vantora.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its notifications on the main
/// thread: <see cref="Awake"/> once when its object is first active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> when it becomes live or stops being live (enabled on an active
/// object), <see cref="Start"/> before its first <see cref="Update"/>, <see cref="Update"/> and
/// <see cref="LateUpdate"/> every frame while live, <see cref="OnDestroy"/> once when destroyed,
/// <see cref="OnApplicationFocus"/> when the window's focus changes and <see cref="OnValidate"/>
/// after a setting is edited with <see cref="EditSetting"/>.
/// </summary>
public abstract class Component
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private bool enabledSetting = true;

    /// <summary>The object the component is attached to.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The transform of the component's object.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the component's object.</summary>
    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    /// <summary>Whether the component takes part in frames; switching it calls OnEnable or OnDisable.</summary>
    public bool enabled
    {
        get => enabledSetting;
        set
        {
            if (enabledSetting == value)
            {
                return;
            }

            enabledSetting = value;
            RefreshLiveState();
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool isActiveAndEnabled => isLive;

    /// <summary>Whether the component was destroyed.</summary>
    public bool isDestroyed { get; private set; }

    internal bool isLive { get; private set; }

    internal bool hasAwoken { get; private set; }

    internal bool hasStarted { get; set; }

    /// <summary>The first <typeparamref name="T"/> on this object; null when there is none.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>Every <typeparamref name="T"/> on this object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>The first <typeparamref name="T"/> on this object or a descendant; null when there is none.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor; null when there is none.</summary>
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Starts a routine; it runs at once up to its first yield, then once per frame.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, routine);
        if (isDestroyed || !gameObject.activeInHierarchy)
        {
            Log.Error("Coroutine couldn't be started because the game object '" + name + "' is inactive!", this);
            coroutine.Stop();
            return coroutine;
        }

        Runtime.AddCoroutine(coroutine);
        coroutine.Resume();
        return coroutine;
    }

    /// <summary>Stops <paramref name="coroutine"/>; nothing for null.</summary>
    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    /// <summary>Stops every coroutine this component started.</summary>
    public void StopAllCoroutines() => Runtime.StopCoroutines(this);

    /// <summary>Calls the named method of this component (no parameters) once, after this many engine seconds.</summary>
    public void Invoke(string methodName, float time) => InvokeRepeating(methodName, time, 0f);

    /// <summary>Calls the named method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(repeatRate);
        var method = FindMethod(methodName);
        if (method == null)
        {
            Log.Error("Trying to Invoke method: " + GetType().Name + "." + methodName + " couldn't be called.", this);
            return;
        }

        Runtime.AddDelayedCall(new DelayedCall(this, method, Time.time + Math.Max(0f, time), repeatRate));
    }

    /// <summary>Cancels every pending delayed call on this component.</summary>
    public void CancelInvoke() => Runtime.CancelDelayedCalls(this, null);

    /// <summary>Cancels the pending delayed calls of <paramref name="methodName"/> on this component.</summary>
    public void CancelInvoke(string methodName) => Runtime.CancelDelayedCalls(this, methodName);

    /// <summary>Whether a delayed call of <paramref name="methodName"/> on this component is pending.</summary>
    public bool IsInvoking(string methodName) => Runtime.IsInvoking(this, methodName);

    /// <summary>
    /// Changes a public setting (field or property) by name and calls <see cref="OnValidate"/>,
    /// as a scene editor would.
    /// </summary>
    public void EditSetting(string memberName, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(memberName);
        var type = GetType();
        var field = type.GetField(memberName, BindingFlags.Instance | BindingFlags.Public);
        var property = field == null ? type.GetProperty(memberName, BindingFlags.Instance | BindingFlags.Public) : null;
        var memberType = field?.FieldType ?? property?.PropertyType;
        if (memberType == null || (property != null && !property.CanWrite))
        {
            throw new ArgumentException("'" + type.Name + "' has no setting named '" + memberName + "'.", nameof(memberName));
        }

        var converted = ConvertSetting(value, memberType);
        if (field != null)
        {
            field.SetValue(this, converted);
        }
        else
        {
            property!.SetValue(this, converted);
        }

        Runtime.Call(this, OnValidate);
    }

    /// <summary>Destroys <paramref name="component"/>.</summary>
    public static void Destroy(Component component) => GameObject.Destroy(component);

    /// <summary>Destroys <paramref name="gameObject"/> with its components and children.</summary>
    public static void Destroy(GameObject gameObject) => GameObject.Destroy(gameObject);

    /// <summary>Keeps the hierarchy of <paramref name="gameObject"/>, from its root, alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject) => GameObject.DontDestroyOnLoad(gameObject);

    /// <inheritdoc />
    public override string ToString() => name + " (" + GetType().Name + ")";

    /// <summary>Called once when the component is created. Main thread.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the component or its object is enabled. Main thread.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once before the first Update of the component. Main thread.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called each frame while the component is enabled. Main thread.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called each frame after every Update. Main thread.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component or its object is disabled. Main thread.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed. Main thread.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the application gains (<paramref name="hasFocus"/> true) or loses its focus. Main thread.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when a setting was edited, to keep it in range. Main thread.</summary>
    protected internal virtual void OnValidate()
    {
    }

    /// <summary>Brings the component in line with its object's activity and its own enabled setting.</summary>
    internal void RefreshLiveState()
    {
        if (isDestroyed || gameObject == null)
        {
            return;
        }

        if (!gameObject.activeInHierarchy)
        {
            SetLive(false);
            return;
        }

        if (!hasAwoken)
        {
            hasAwoken = true;
            Runtime.Call(this, Awake);
            if (isDestroyed || !gameObject.activeInHierarchy)
            {
                return;
            }
        }

        SetLive(enabledSetting);
    }

    internal void MarkDestroyed()
    {
        if (isDestroyed)
        {
            return;
        }

        SetLive(false);
        isDestroyed = true;
        if (hasAwoken)
        {
            Runtime.Call(this, OnDestroy);
        }

        Runtime.StopCoroutines(this);
        Runtime.CancelDelayedCalls(this, null);
    }

    private void SetLive(bool live)
    {
        if (isLive == live)
        {
            return;
        }

        isLive = live;
        Runtime.Call(this, live ? OnEnable : OnDisable);
    }

    private MethodInfo? FindMethod(string methodName)
    {
        for (var type = GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            var method = type.GetMethod(methodName, MethodFlags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method != null)
            {
                return method;
            }
        }

        return null;
    }

    private static object? ConvertSetting(object? value, Type target)
    {
        if (value == null || target.IsInstanceOfType(value))
        {
            return value;
        }

        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        return underlying.IsEnum
            ? Enum.Parse(underlying, value.ToString()!, true)
            : Convert.ChangeType(value, underlying, System.Globalization.CultureInfo.InvariantCulture);
    }
}
