using Vantora.Engine.Flow;

namespace Vantora.Radio.Demo;

/// <summary>Makes the radio's actions known to state-machine descriptions and the action browser.</summary>
public static class RadioActions
{
    public static readonly Type[] all =
    [
        typeof(RadioManagerPlayNext),
        typeof(RadioManagerPlayPrevious),
        typeof(RadioManagerStopAll),
        typeof(RadioPlay),
        typeof(RadioPlayUI),
        typeof(RadioStop),
        typeof(RadioWaitForRecordChange)
    ];

    /// <summary>Registers every radio action; calling it again changes nothing.</summary>
    public static void Register()
    {
        foreach (var type in all)
        {
            FlowActionCatalog.Register(type);
        }
    }
}
