/*
 * Adds up frame times, so a wait ends on the first update at or past its length: 1 second at 0.4
 * per frame ends on the third.
 */
using System.ComponentModel;
using Vantora.Engine.Core;

namespace Vantora.Engine.Flow;

/// <summary>Waits for engine seconds (scaled time), then sends its event and finishes. Main thread.</summary>
[Category("Time")]
[Description("Waits for a number of seconds, then sends an event.")]
[HelpUrl("docs/flow.md#wait")]
public sealed class Wait : FlowAction
{
    [Description("Seconds to wait (default: 1).")]
    [RequiredField]
    public float seconds = 1f;

    [Description("Event sent when the time is up (may be empty).")]
    public string sendEvent = string.Empty;

    private float waited;

    public override void OnEnter()
    {
        // The same object serves every visit of its state, so the count starts anew.
        waited = 0f;
        if (seconds <= 0f)
        {
            Done();
        }
    }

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
