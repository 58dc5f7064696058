/*
 * Checks the descriptions that the flow action catalogue gives for the radio actions: category,
 * names, help link and the details of each parameter. RadioPlay is compared as a complete list,
 * while the other actions are checked through selected parameters. No state machine runs here; the
 * tests read only what FlowActionCatalog reports for an action type. The texts are compared
 * exactly, so a changed tooltip, heading or default in an action has to be changed here too.
 */
using Vantora.Engine.Flow;
using Vantora.Radio.Demo;
using Xunit;

namespace Tunewell.Tests.Scripting;

public sealed class RadioActionBrowserTests : ScriptingWorld
{
    /// <summary>
    /// Tooltip expected on the sendEvent parameter.
    /// </summary>
    private const string Event = "Event sent to the state machine when the action is done (may be empty).";
    /// <summary>
    /// Shared by the play, stop and input field actions, which must all describe their player in
    /// the same words.
    /// </summary>
    private const string PlayerTip = "Add a RadioPlayer (default: random player in scene).";

    [Fact]
    public void TheRadioActionsAreListedUnderTheirCategoryWithAHelpLink()
    {
        var radio = FlowActionCatalog.all.Where(a => a.category == "Vantora.Radio").Select(a => a.name);

        // The comparison includes the order, so the catalogue must list the seven actions
        // alphabetically, with no others in this category.
        Assert.Equal(
            ["RadioManagerPlayNext", "RadioManagerPlayPrevious", "RadioManagerStopAll", "RadioPlay", "RadioPlayUI", "RadioStop", "RadioWaitForRecordChange"],
            radio);
        // The anchor is the type name in lower case: RadioPlay leads to
        // docs/scripting.md#radioplay. Only the beginning is compared, so a link may continue
        // after it.
        Assert.All(RadioActions.all, t => Assert.StartsWith("docs/scripting.md#" + t.Name.ToLowerInvariant(), FlowActionCatalog.Describe(t).helpUrl));
    }

    [Fact]
    public void RadioPlayListsItsParametersWithHeadingsTooltipsRequiredMarksAndDefaults()
    {
        // Each entry gives name, kind, heading, tooltip, required mark and default as text. A
        // heading stands only on the parameter that opens its group and is null on those that
        // follow. The order counts as well, and the comparison relies on FlowParameterInfo being
        // equal by value.
        Assert.Equal(
            [
                new FlowParameterInfo("sendEvent", "string", null, Event, false, ""),
                new FlowParameterInfo("RadioName", "string variable", "Station Settings", "Name of the radio station.", false, ""),
                new FlowParameterInfo("Url", "string variable", null, "Streaming-URL of the station.", false, ""),
                new FlowParameterInfo("Station", "string variable", null, "Name of the station.", false, ""),
                new FlowParameterInfo("Bitrate", "int variable", "Stream Settings", "Bitrate in kbit/s (default: 128).", false, "128"),
                new FlowParameterInfo("ChunkSize", "int variable", null, "Size of the streaming-chunk in KB (default: 16).", true, "16"),
                new FlowParameterInfo("BufferSize", "int variable", null, "Size of the local buffer in KB (default: 64).", true, "64"),
                new FlowParameterInfo("CacheStreamSize", "int variable", "Memory Settings", "Size of cache stream in KB (default: 2048).", true, "2048"),
                new FlowParameterInfo("RadioPlayer", "RadioPlayer", null, PlayerTip, true, "none")
            ],
            FlowActionCatalog.Describe(typeof(RadioPlay)).parameters);
    }

    /// <summary>
    /// Every row expects the required mark, although the tooltips name a fallback: the mark and the
    /// default are separate facts.
    /// </summary>
    [Theory]
    [InlineData(typeof(RadioManagerPlayNext), "RadioManager", "RadioManager", "Add a RadioManager (default: first object in scene).")]
    [InlineData(typeof(RadioManagerPlayNext), "PlayRandom", "bool variable", "Play next radio station in random order (default: false).")]
    [InlineData(typeof(RadioManagerPlayPrevious), "RadioManager", "RadioManager", "Add a RadioManager (default: random manager in scene).")]
    [InlineData(typeof(RadioManagerPlayPrevious), "PlayRandom", "bool variable", "Play previous radio station in random order (default: false).")]
    [InlineData(typeof(RadioManagerStopAll), "RadioManager", "RadioManager", "Add a RadioManager (default: random manager in scene).")]
    [InlineData(typeof(RadioStop), "RadioPlayer", "RadioPlayer", PlayerTip)]
    [InlineData(typeof(RadioPlayUI), "RadioPlayer", "RadioPlayer", PlayerTip)]
    public void TheOtherActionsRequireTheirTargetsAndOptionsWithTheirTooltips(Type action, string parameter, string kind, string tooltip)
    {
        // Single fails both when the parameter is missing and when two share the name, so a row
        // cannot pass on the wrong one.
        var info = Assert.Single(FlowActionCatalog.Describe(action).parameters, p => p.name == parameter);

        Assert.Equal((kind, tooltip, true), (info.kind, info.tooltip, info.required));
    }

    [Fact]
    public void RadioPlayUIListsItsInputFieldsUnderStationSettings()
    {
        // Passes over the first parameter and takes the three input fields that must follow it
        // directly.
        var fields = FlowActionCatalog.Describe(typeof(RadioPlayUI)).parameters.Skip(1).Take(3).ToArray();

        Assert.Equal(["RadioName", "Url", "Station"], fields.Select(f => f.name));
        Assert.All(fields, f => Assert.Equal(("InputField", false), (f.kind, f.required)));
        // Only the first field of the group is checked for the heading, as it is the one that
        // opens it.
        Assert.Equal("Station Settings", fields[0].heading);
        Assert.Equal(["Name of the radio station.", "Streaming-URL of the station.", "Name of the station."], fields.Select(f => f.tooltip));
    }
}
