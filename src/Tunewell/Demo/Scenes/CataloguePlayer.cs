using Vantora.Engine.Core;
using Vantora.Radio;

namespace Tunewell.Demo;

/// <summary>A catalogue player over the demo catalogue and a radio player of its own.</summary>
public static class CataloguePlayer
{
    public static SimplePlayer Create(bool playOnStart)
    {
        var manager = DemoCatalogue.CreateManager(playerPerStation: false);
        var radio = DemoCatalogue.CreatePlayer("Radio Player");

        // Wired before it is enabled: it subscribes to both when enabled.
        var holder = new GameObject("Catalogue Player");
        holder.SetActive(false);
        var catalogue = holder.AddComponent<SimplePlayer>();
        catalogue.Player = radio;
        catalogue.Manager = manager;
        catalogue.PlayOnStart = playOnStart;
        catalogue.PlayEndless = false;
        holder.SetActive(true);
        return catalogue;
    }
}
