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

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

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

    public bool isDestroyed { get; private set; }

    internal bool isLive { get; private set; }

    internal bool hasAwoken { get; private set; }

    internal bool hasStarted { get; set; }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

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

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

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

    public void CancelInvoke() => Runtime.CancelDelayedCalls(this, null);

    public void CancelInvoke(string methodName) => Runtime.CancelDelayedCalls(this, methodName);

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

    public static void Destroy(Component component) => GameObject.Destroy(component);

    public static void Destroy(GameObject gameObject) => GameObject.Destroy(gameObject);

    public static void DontDestroyOnLoad(GameObject gameObject) => GameObject.DontDestroyOnLoad(gameObject);

    public override string ToString() => name + " (" + GetType().Name + ")";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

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
