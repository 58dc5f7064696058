using Vantora.Engine.Core;

namespace Vantora.Radio.Test;

/// <summary>Takes the station away from a player at start, so its handling of a missing station can be watched. Main thread.</summary>
public sealed class SetStationToNull : Component
{
    public RadioPlayer? RP;

    protected override void Start()
    {
        if (RP != null)
        {
            RP.Station = null;
        }
    }
}
