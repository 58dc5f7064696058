using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Keeps its root object, and the survivors it adopts, alive across scene changes. Only one
/// instance may live in the whole process: a second one is removed with its survivors, and the
/// warning about it is logged once per process. Main thread.
/// </summary>
public class SurviveSceneSwitch : Component
{
    private const float ensureParentTime = 1.5f;

    private static SurviveSceneSwitch? instance;
    private static Transform? tf;
    private static bool loggedOnlyOneInstance;
    private static float ensureParentTimer = ensureParentTime; // due at once: the first frame re-attaches

    /// <summary>Objects that survive with this one; missing ones are skipped.</summary>
    public List<GameObject?> Survivors = [];

    /// <summary>Whether the root object survives scene changes.</summary>
    public bool DontDestroy = true;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A destroyed instance no longer counts, so a scene loaded after it can have its own.
        if (instance == null || instance.isDestroyed)
        {
            instance = this;
            tf = transform;
            ensureParentTimer = ensureParentTime;
            if (!BaseHelper.isEditorMode && DontDestroy)
            {
                DontDestroyOnLoad(transform.root.gameObject);
            }

            return;
        }

        if (instance == this)
        {
            return;
        }

        if (!loggedOnlyOneInstance)
        {
            loggedOnlyOneInstance = true;
            Log.Warning("Only one active instance of 'SurviveSceneSwitch' allowed in all scenes!" + Environment.NewLine + "This object and all survivors will now be destroyed.", this);
        }

        foreach (var survivor in Survivors)
        {
            if (survivor != null)
            {
                Destroy(survivor);
            }
        }

        Invoke(nameof(DestroyLater), 0.2f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (instance != this)
        {
            return;
        }

        ensureParentTimer += Time.deltaTime;
        if (ensureParentTimer < ensureParentTime)
        {
            return;
        }

        ensureParentTimer = 0f;
        foreach (var survivor in Survivors)
        {
            if (survivor is { isDestroyed: false } && survivor.transform.parent != tf)
            {
                survivor.transform.SetParent(tf);
            }
        }
    }

    private void DestroyLater() => Destroy(gameObject);
}
