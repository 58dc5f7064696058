using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.Radio.Test;

/// <summary>Shows the icon of the catalogue player's current station while it plays, checked every 30th frame. Main thread.</summary>
public sealed class RadioWithLogoV2 : Component
{
    public const int CHECK_FRAMES = 30;

    public SimplePlayer? Player;

    public Image? Logo;

    protected override void Update()
    {
        if (Time.frameCount % CHECK_FRAMES == 0 && Logo != null)
        {
            Logo.sprite = Player is { isPlayback: true } ? Player.CurrentStation?.Icon : null;
        }
    }
}
