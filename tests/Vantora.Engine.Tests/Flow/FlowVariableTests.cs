/*
 * Checks how action parameters and machine variables work together. A parameter either holds a
 * fixed value or names a variable of the machine, and AddToCount reads and writes through
 * whichever applies. The tests run one frame, which enters the start state, and then look at the
 * variables, the parameters and the log.
 */
using Vantora.Engine.Flow;
using Vantora.Engine.Platform;
using Xunit;

namespace Vantora.Engine.Tests.Flow;

public sealed class FlowVariableTests : FlowWorld
{
    [Fact]
    public void ActionsReadAndWriteTheVariablesTheirParametersName()
    {
        Machine.variables.DefineInt("Count", 40);
        Machine.variables.DefineInt("Step", 2);
        Machine.variables.DefineString("Text");
        Machine.variables.DefineBool("Done");
        // The parameters carry only names here; the values come from the machine when the action
        // is entered. 40 + 2 = 42 goes back to "Count", and the other two results go to "Text" and
        // "Done".
        var action = new AddToCount { count = FlowInt.Variable("Count"), add = FlowInt.Variable("Step"), text = FlowString.Variable("Text"), done = FlowBool.Variable("Done") };
        Machine.AddState("Count").AddAction(action);

        Frames(1);

        Assert.Equal(42, Machine.variables.Get<int>("Count"));
        Assert.Equal("count 42", Machine.variables.Get<string>("Text"));
        Assert.True(Machine.variables.Get<bool>("Done"));
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void FixedValuesStayInTheParameter()
    {
        var action = new AddToCount { count = new FlowInt(5), add = new FlowInt(3) };
        Machine.AddState("Count").AddAction(action);

        Frames(1);

        // With no variable named, the sum 5 + 3 = 8 is written back into the parameter itself, and
        // no variable is created on the side.
        Assert.Equal(8, action.count.value);
        Assert.Equal("count 8", action.text.value);
        Assert.Empty(Machine.variables.all);
    }

    [Fact]
    public void AParameterNamingAMissingOrOtherTypedVariableIsReportedAndUsesItsFixedValue()
    {
        Machine.variables.DefineString("Count", "not a number");
        // Two different mistakes: "Count" exists but holds a string, and "Missing" does not exist.
        // The count falls back to its fixed 1, and the untouched add parameter contributes 1,
        // which gives 2.
        var action = new AddToCount { count = new FlowInt(1) { variableName = "Count" }, text = FlowString.Variable("Missing") };
        Machine.AddState("Count").AddAction(action);

        Frames(1);

        Assert.Equal(2, action.count.value);
        Assert.Equal("count 2", action.text.value);
        // The variable of the wrong type must not be overwritten by the result.
        Assert.Equal("not a number", Machine.variables.Get<string>("Count"));
        Assert.Equal(
            [
                "State machine 'Machine': 'count' of the action 'AddToCount' in the state 'Count' names the variable 'Count', but the machine has no Int variable of that name; its fixed value is used.",
                "State machine 'Machine': 'text' of the action 'AddToCount' in the state 'Count' names the variable 'Missing', but the machine has no String variable of that name; its fixed value is used."
            ],
            Logs.Texts(LogLevel.Error));
    }

    [Fact]
    public void VariablesRefuseValuesOfAnotherTypeAndUnknownNames()
    {
        var variables = Machine.variables;
        variables.DefineInt("Count", 1);

        // The exception names the argument at fault: a value that does not fit, a type that
        // clashes with an existing definition, or a name that cannot be read as the type asked
        // for.
        Assert.Equal("value", Assert.Throws<ArgumentException>(() => variables.Define("Flag", FlowVariableType.Bool, "yes")).ParamName);
        Assert.Equal("type", Assert.Throws<ArgumentException>(() => variables.DefineString("Count")).ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentException>(() => variables.Get<bool>("Count")).ParamName);
        Assert.Equal("name", Assert.Throws<ArgumentException>(() => variables.Get<int>("Nope")).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentException>(() => variables.Find("Count")!.Value = "two").ParamName);
        // Neither the refused redefinition nor the refused assignment may have changed the
        // variable.
        Assert.Equal(1, variables.Get<int>("Count"));
    }
}
