using Vantora.Engine.Core;
using Vantora.Engine.Input;
using Vantora.Engine.Platform;

namespace Vantora.Radio.Test;

/// <summary>Logs every key (mouse buttons included) that went down in this frame. Main thread.</summary>
public sealed class MediaKeyController : Component
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    protected override void Update()
    {
        if (!Input.anyKeyDown)
        {
            return;
        }

        foreach (var key in Keys)
        {
            if (Input.GetKeyDown(key))
            {
                Log.Info("KeyCode down: " + key, this);
            }
        }
    }
}
