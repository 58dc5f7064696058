/*
 * Applies one panel's settings to lists of audio filters, one list for each kind. Start fills the
 * reverb drop-down; Update later gathers the filters and applies the starting values once, each
 * step behind its own switch. The public change methods can be wired to controls and are also what
 * ResetAudioFilters calls, so both ways set the filters and labels alike. They work through
 * ForEach, which passes over destroyed filters.
 */
using System.Globalization;
using Vantora.Engine.Audio;
using Vantora.Engine.Core;
using Vantora.Engine.Platform;
using Vantora.Engine.UI;

namespace Vantora.UI;

/// <summary>
/// A panel's controls over every audio filter of the scene: the reverb room, chorus and echo on or
/// off, distortion, low-pass and high-pass on or off with their level or cut-off. The filters are
/// gathered (and given the panel's values) once, on the first frame whose number is a multiple of
/// 30. Main thread.
/// </summary>
public sealed class AudioFilterController : Component
{
    private const int GatherFrameInterval = 30;

    /// <summary>
    /// When false, the lists are used as they were filled from outside.
    /// </summary>
    public bool FindAllAudioFiltersOnStart = true;
    public List<AudioReverbFilter> ReverbFilters = [];
    public List<AudioChorusFilter> ChorusFilters = [];
    public List<AudioEchoFilter> EchoFilters = [];
    public List<AudioDistortionFilter> DistortionFilters = [];
    public List<AudioLowPassFilter> LowPassFilters = [];
    public List<AudioHighPassFilter> HighPassFilters = [];
    /// <summary>
    /// When false, the filters keep their own settings and the labels stay as they are until a
    /// value changes.
    /// </summary>
    public bool ResetAudioFiltersOnStart = true;
    public bool ChorusFilter;
    public bool EchoFilter;
    public bool DistortionFilter;
    public float DistortionFilterValue = 0.5f;
    public bool LowpassFilter;
    public float LowpassFilterValue = 5000f;
    public bool HighpassFilter;
    public float HighpassFilterValue = 5000f;
    public Dropdown? ReverbFilterDropdown;
    public Text? DistortionText;
    public Text? LowpassText;
    public Text? HighpassText;

    /// <summary>
    /// The drop-down is filled from this list and its index is looked up in it, so both must keep
    /// the same order.
    /// </summary>
    private readonly List<AudioReverbPreset> reverbPresets = [];
    private bool initialized;

    /// <summary>The reverb presets in the order of the drop-down list.</summary>
    public IReadOnlyList<AudioReverbPreset> ReverbPresets => reverbPresets;

    /// <summary>Gathers every live filter of the scene, by kind.</summary>
    public void FindAllAudioFilters()
    {
        // Each list is replaced, not added to, so a repeated call makes no duplicates but drops
        // entries put in by hand.
        ReverbFilters = [.. GameObject.FindObjectsOfType<AudioReverbFilter>()];
        ChorusFilters = [.. GameObject.FindObjectsOfType<AudioChorusFilter>()];
        EchoFilters = [.. GameObject.FindObjectsOfType<AudioEchoFilter>()];
        DistortionFilters = [.. GameObject.FindObjectsOfType<AudioDistortionFilter>()];
        LowPassFilters = [.. GameObject.FindObjectsOfType<AudioLowPassFilter>()];
        HighPassFilters = [.. GameObject.FindObjectsOfType<AudioHighPassFilter>()];
    }

    /// <summary>Gives every filter the panel's values: no reverb, the switches, the level and the cut-offs.</summary>
    public void ResetAudioFilters()
    {
        // Goes through the change methods, so the level and cut-off labels are written as well.
        // Only filters already in the lists are reached.
        ReverbFilterDropdownChanged(0);
        ChorusFilterEnabled(ChorusFilter);
        EchoFilterEnabled(EchoFilter);
        DistortionFilterEnabled(DistortionFilter);
        DistortionFilterChanged(DistortionFilterValue);
        LowPassFilterEnabled(LowpassFilter);
        LowPassFilterChanged(LowpassFilterValue);
        HighPassFilterEnabled(HighpassFilter);
        HighPassFilterChanged(HighpassFilterValue);
    }

    /// <summary>Sets the reverb preset at that place of the drop-down list on every reverb filter.</summary>
    public void ReverbFilterDropdownChanged(int index)
    {
        // Fills the list here too, because this can be called before Start has run.
        FillPresets();
        if (index < 0 || index >= reverbPresets.Count)
        {
            Log.Warning("There is no reverb preset number " + index + ".", this);
            return;
        }

        var preset = reverbPresets[index];
        ForEach(ReverbFilters, f => f.reverbPreset = preset);
    }

    public void ChorusFilterEnabled(bool enabled) => ForEach(ChorusFilters, f => f.enabled = enabled);

    public void EchoFilterEnabled(bool enabled) => ForEach(EchoFilters, f => f.enabled = enabled);

    public void DistortionFilterEnabled(bool enabled) => ForEach(DistortionFilters, f => f.enabled = enabled);

    public void DistortionFilterChanged(float value)
    {
        ForEach(DistortionFilters, f => f.distortionLevel = value);
        // Shown with two decimals, so 0.5 reads "0.50"; the cut-offs are rounded to whole numbers.
        Show(DistortionText, value, "0.00");
    }

    public void LowPassFilterEnabled(bool enabled) => ForEach(LowPassFilters, f => f.enabled = enabled);

    public void LowPassFilterChanged(float value)
    {
        ForEach(LowPassFilters, f => f.cutoffFrequency = value);
        Show(LowpassText, value, "0");
    }

    public void HighPassFilterEnabled(bool enabled) => ForEach(HighPassFilters, f => f.enabled = enabled);

    public void HighPassFilterChanged(float value)
    {
        ForEach(HighPassFilters, f => f.cutoffFrequency = value);
        Show(HighpassText, value, "0");
    }

    protected override void Start()
    {
        FillPresets();
        if (ReverbFilterDropdown != null)
        {
            // Clears first, so options already in the drop-down cannot shift the indexes away from
            // reverbPresets.
            ReverbFilterDropdown.ClearOptions();
            ReverbFilterDropdown.AddOptions(reverbPresets.Select(p => p.ToString()));
        }
    }

    protected override void Update()
    {
        // A component that starts at frame 31 therefore waits until frame 60. Filters created
        // after that are not picked up unless FindAllAudioFilters is called again.
        if (initialized || Time.frameCount % GatherFrameInterval != 0)
        {
            return;
        }

        // Set before the work, so an exception in it does not cause another try on later frames.
        initialized = true;
        if (FindAllAudioFiltersOnStart)
        {
            // Gathering comes before the reset, which would otherwise act on the old lists.
            FindAllAudioFilters();
        }

        if (ResetAudioFiltersOnStart)
        {
            ResetAudioFilters();
        }
    }

    private static void Show(Text? label, float value, string format)
    {
        if (label != null)
        {
            label.text = value.ToString(format, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Runs the action on each usable filter. The action must not add to or remove from the list,
    /// as that would end the loop with an exception.
    /// </summary>
    private static void ForEach<T>(List<T> filters, Action<T> apply) where T : AudioFilter
    {
        foreach (var filter in filters)
        {
            // The pattern rejects null as well as destroyed filters, which can remain in the lists
            // after their objects are gone.
            if (filter is { isDestroyed: false })
            {
                apply(filter);
            }
        }
    }

    private void FillPresets()
    {
        if (reverbPresets.Count == 0)
        {
            // Enum.GetValues returns the values sorted by their number, so index 0 is the lowest
            // one; the count check keeps a second call from adding them twice.
            reverbPresets.AddRange(Enum.GetValues<AudioReverbPreset>());
        }
    }
}
