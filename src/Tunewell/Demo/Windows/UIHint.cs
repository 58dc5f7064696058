using System.Collections;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// A hint that fades in or out after a delay, and is hidden at the end of a fade unless
/// <see cref="Disable"/> is false. With <see cref="FadeAtStart"/> it shows at once and fades out
/// after <see cref="Delay"/>. Main thread.
/// </summary>
public sealed class UIHint : Component
{
    // A fade stops this close to its end value (the alpha is then set to it exactly).
    private const float EndTolerance = 0.01f;

    /// <summary>The group whose alpha fades; its object is shown while it fades.</summary>
    public CanvasGroup? Group;

    /// <summary>Seconds before a fade begins.</summary>
    public float Delay = 2f;

    /// <summary>Seconds a whole fade takes.</summary>
    public float FadeTime = 2f;

    /// <summary>Hides the group's object at the end of a fade.</summary>
    public bool Disable = true;

    public bool FadeAtStart = true;

    private Coroutine? fading;

    /// <summary>Fades the group in, from transparent to opaque.</summary>
    public void FadeUp() => StartFade(0f, 1f);

    /// <summary>Fades the group out, from opaque to transparent.</summary>
    public void FadeDown() => StartFade(1f, 0f);

    protected override void Start()
    {
        if (FadeAtStart)
        {
            FadeDown();
        }
    }

    private void StartFade(float from, float to)
    {
        if (Group == null)
        {
            Log.Warning("The hint '" + name + "' has no group to fade.", this);
            return;
        }

        // A new fade replaces the one running, so two never pull the alpha both ways.
        StopCoroutine(fading);
        Group.gameObject.SetActive(true);
        fading = StartCoroutine(Fade(Group, from, to));
    }

    private IEnumerator Fade(CanvasGroup group, float from, float to)
    {
        group.alpha = Math.Clamp(from, 0f, 1f);
        var end = Math.Clamp(to, 0f, 1f);
        yield return new WaitForSeconds(Delay);

        var seconds = Math.Max(FadeTime, float.Epsilon);
        if (end < group.alpha)
        {
            while (group.alpha >= end + EndTolerance)
            {
                group.alpha -= (1f - end) / seconds * Time.deltaTime;
                yield return null;
            }
        }
        else
        {
            while (group.alpha <= end - EndTolerance)
            {
                group.alpha += end / seconds * Time.deltaTime;
                yield return null;
            }
        }

        group.alpha = end;
        fading = null;
        group.gameObject.SetActive(!Disable);
    }
}
