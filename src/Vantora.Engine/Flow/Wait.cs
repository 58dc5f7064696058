using System.ComponentModel;
using Vantora.Engine.Core;

namespace Vantora.Engine.Flow;

/// <summary>Waits for engine seconds (scaled time), then sends its event and finishes. Main thread.</summary>
[Category("Time")]
[Description("Waits for a number of seconds, then sends an event.")]
[HelpUrl("docs/flow.md#wait")]
public sealed class Wait : FlowAction
{
    /// <summary>Seconds of engine (scaled) time to wait.</summary>
    [Description("Seconds to wait (default: 1).")]
    [RequiredField]
    public float seconds = 1f;

    /// <summary>Event sent when the time is up; none when empty.</summary>
    [Description("Event sent when the time is up (may be empty).")]
    public string sendEvent = string.Empty;

    private float waited;

    /// <inheritdoc />
    public override void OnEnter()
    {
        // The same object serves every visit of its state, so the count starts anew.
        waited = 0f;
        if (seconds <= 0f)
        {
            Done();
        }
    }

    /// <inheritdoc />
    public override void OnUpdate()
    {
        waited += Time.deltaTime;
        if (waited >= seconds)
        {
            Done();
        }
    }

    private void Done()
    {
        // An event sent while the action runs is queued, so Finish still belongs to this visit.
        SendEvent(sendEvent);
        Finish();
    }
}
