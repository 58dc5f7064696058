using System.Globalization;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;

namespace Tunewell.TestBench;

/// <summary>Logs when an object is gone and after how many engine seconds, for the self-removal scene. Main thread.</summary>
public sealed class RemovalWatch : Component
{
    public GameObject? Target;

    private float watched;
    private bool reported;

    protected override void Update()
    {
        if (reported || Target == null)
        {
            return;
        }

        if (Target.isDestroyed)
        {
            reported = true;
            Log.Info("'" + Target.name + "' was removed after " + watched.ToString("0.0", CultureInfo.InvariantCulture) + " s", this);
            return;
        }

        watched += Time.deltaTime;
    }
}
