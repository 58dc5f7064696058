/*
 * Checks that a state machine can be read from JSON, written back and run. One shared description
 * is compared with the same machine built in code, sent through a write and read round trip, and
 * run frame by frame. Further tests read into a machine that is already running and feed in faulty
 * descriptions, which must be refused with a reason and without touching the machine.
 */
using Vantora.Engine.Core;
using Vantora.Engine.Flow;
using Xunit;

namespace Vantora.Engine.Tests.Flow;

public sealed class StateMachineJsonTests : FlowWorld
{
    /// <summary>
    /// Shows both forms of a parameter: a plain value such as 2 is fixed, while an object with
    /// "variable" names a machine variable. "Text" has no value, so it must match a string variable
    /// defined in code without one.
    /// </summary>
    private const string Description = """
        {
          "start": "Count",
          "variables": [
            { "name": "Count", "type": "int", "value": 40 },
            { "name": "Text", "type": "string" },
            { "name": "Ready", "type": "bool", "value": true }
          ],
          "states": [
            {
              "name": "Count",
              "actions": [
                { "action": "AddToCount", "count": { "variable": "Count" }, "add": 2, "text": { "variable": "Text" } },
                { "action": "Wait", "seconds": 0.5, "sendEvent": "TIME" }
              ],
              "transitions": { "TIME": "Rest" }
            },
            { "name": "Rest", "transitions": { "AGAIN": "Count" } }
          ]
        }
        """;

    [Fact]
    public void AMachineReadFromItsDescriptionEqualsOneBuiltInCode()
    {
        StateMachineJson.Read(Machine, Description);

        var built = new GameObject("Built").AddComponent<StateMachine>();
        built.startState = "Count";
        built.variables.DefineInt("Count", 40);
        built.variables.DefineString("Text");
        built.variables.DefineBool("Ready", true);
        // The done parameter is set neither here nor in the description, so both machines keep its
        // default and the written texts can match.
        built.AddState("Count")
            .AddAction(new AddToCount { count = FlowInt.Variable("Count"), add = new FlowInt(2), text = FlowString.Variable("Text") })
            .AddAction(new Wait { seconds = 0.5f, sendEvent = "TIME" })
            .AddTransition("TIME", "Rest");
        built.AddState("Rest").AddTransition("AGAIN", "Count");

        var written = StateMachineJson.Write(Machine);
        // The machines are compared through their written form, so a difference counts only if
        // Write puts it in the text.
        Assert.Equal(StateMachineJson.Write(built), written);
        // Pins the indented layout; line endings are evened out first so that the check holds on
        // each platform.
        Assert.Contains("\"count\": {\n", written.Replace("\r\n", "\n"), StringComparison.Ordinal);

        var again = new GameObject("Again").AddComponent<StateMachine>();
        StateMachineJson.Read(again, written);
        Assert.Equal(written, StateMachineJson.Write(again));
    }

    [Fact]
    public void AMachineReadFromItsDescriptionRuns()
    {
        StateMachineJson.Read(Machine, Description);

        // The first frame only enters "Count": AddToCount makes 40 + 2 = 42 at once, while the 0.5
        // second wait is still running.
        Frames(1);
        Assert.Equal("Count", Machine.activeStateName);
        Assert.Equal(42, Machine.variables.Get<int>("Count"));
        Assert.Equal("count 42", Machine.variables.Get<string>("Text"));

        Frames(5);
        Assert.Equal("Rest", Machine.activeStateName);
        // The move happens inside SendEvent, without another frame. Entering "Count" again adds 2
        // to the current 42, since variables are not set back on entry.
        Machine.SendEvent("AGAIN");
        Assert.Equal(44, Machine.variables.Get<int>("Count"));
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void ReadingIntoARunningMachineStartsItAgainInTheNewStartState()
    {
        Machine.AddState("Old").AddAction(NewStep("old"));
        Frames(1);

        // No frame runs after this call, so Read itself must leave the old state, which gives
        // "old:Exit", and enter the new one. Without a "start", the only state listed is used.
        StateMachineJson.Read(Machine, """{ "states": [ { "name": "New" } ] }""");

        Assert.Equal("New", Machine.activeStateName);
        Assert.Equal(["old:Enter", "old:Exit"], Journal);
    }

    /// <summary>
    /// The rows go from text that is not JSON, through wrong shapes and missing names, to unknown
    /// actions or parameters and values of the wrong type. A fraction such as 1.5 is refused for an
    /// int and not rounded.
    /// </summary>
    [Theory]
    [InlineData("[", "it is not JSON")]
    [InlineData("[]", "it must be an object with \"states\".")]
    [InlineData("{}", "it has no \"states\".")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "the state 'A' is described twice.")]
    [InlineData("""{ "states": [ { "actions": [] } ] }""", "a state has no \"name\".")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "action": "Dance" } ] } ] }""", "an action of 'A' is 'Dance', which is not a registered action.")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "action": "Wait", "minutes": 1 } ] } ] }""", "the action 'Wait' in 'A' has no parameter 'minutes'.")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "action": "AddToCount", "add": "two" } ] } ] }""", "'add' of 'AddToCount' in 'A' must be a int value, not \"two\".")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "action": "AddToCount", "add": 1.5 } ] } ] }""", "'add' of 'AddToCount' in 'A' must be a int value, not 1.5.")]
    [InlineData("""{ "states": [ { "name": "A", "actions": [ { "action": "Step", "journal": [] } ] } ] }""", "the action 'Step' in 'A' has no parameter 'journal'.")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": { "GO": 3 } } ] }""", "the transition 'GO' of 'A' must be a text.")]
    [InlineData("""{ "variables": [ { "name": "V", "type": "float" } ], "states": [] }""", "the variable 'V' has the type 'float'; use bool, int or string.")]
    [InlineData("""{ "variables": [ { "name": "V", "type": "bool", "value": 1 } ], "states": [] }""", "the variable 'V' must be a bool value, not 1.")]
    public void ADescriptionThatCannotBeReadSaysWhyAndLeavesTheMachineAsItWas(string json, string reason)
    {
        // A state that none of the descriptions contain; finding it alone at the end shows that
        // Read changed nothing before it failed.
        Machine.AddState("Kept");

        var error = Assert.Throws<ArgumentException>(() => StateMachineJson.Read(Machine, json));

        Assert.Equal("json", error.ParamName);
        // Only the start is compared, because ArgumentException adds the parameter name to its
        // message.
        Assert.StartsWith("The state machine description cannot be read: " + reason, error.Message);
        Assert.Equal("Kept", Assert.Single(Machine.States).name);
    }
}
