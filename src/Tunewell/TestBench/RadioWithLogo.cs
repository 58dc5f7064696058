using Vantora.Engine.Core;
using Vantora.Engine.UI;

namespace Vantora.Radio.Test;

/// <summary>Shows the icon of the player's station at start. Main thread.</summary>
public sealed class RadioWithLogo : Component
{
    public RadioPlayer? Player;

    public Image? Logo;

    protected override void Start()
    {
        if (Logo != null)
        {
            Logo.sprite = Player?.Station?.Icon;
        }
    }
}
