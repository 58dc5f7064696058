using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Vantora.Common.Util;

/// <summary>
/// Hides objects while the application is in the background and shows them again when it comes
/// back (main thread). The focus is compared once per frame; desktop windows have no on-screen
/// keyboard that could take the focus away.
/// </summary>
public class BackgroundController : Component
{
    /// <summary>The objects to hide in the background; missing ones are skipped.</summary>
    public List<GameObject?> Objects = [];

    private bool focused;

    /// <inheritdoc />
    protected override void Start() => focused = Application.isFocused;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Application.isFocused == focused)
        {
            return;
        }

        focused = Application.isFocused;
        foreach (var target in Objects)
        {
            target?.SetActive(focused);
        }

        if (BaseConstants.DEV_DEBUG)
        {
            Log.Info("Application.isFocused: " + focused, this);
        }
    }
}
