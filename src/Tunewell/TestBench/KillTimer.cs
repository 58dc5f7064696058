using Vantora.Engine.Core;

namespace Vantora.Radio.Test;

/// <summary>Destroys its object once <see cref="killDelay"/> engine seconds have passed. Main thread.</summary>
public sealed class KillTimer : Component
{
    public float killDelay = 10f;

    private float remaining;

    protected override void Start() => remaining = killDelay;

    protected override void Update()
    {
        remaining -= Time.deltaTime;
        if (remaining <= 0f)
        {
            Destroy(gameObject);
        }
    }
}
