/*
 * Checks how the action catalog describes actions, looked up by name in its list or by type
 * through Describe, and which types Register refuses.
 */
using Vantora.Engine.Flow;
using Xunit;

namespace Vantora.Engine.Tests.Flow;

public sealed class FlowActionCatalogTests : FlowWorld
{
    [Fact]
    public void TheBrowserListsAnActionWithItsCategoryHelpAndParameters()
    {
        var wait = Assert.Single(FlowActionCatalog.all, a => a.name == "Wait");

        Assert.Equal("Time", wait.category);
        Assert.Equal("docs/flow.md#wait", wait.helpUrl);
        Assert.Equal(
            [
                new FlowParameterInfo("seconds", "float", null, "Seconds to wait (default: 1).", true, "1"),
                new FlowParameterInfo("sendEvent", "string", null, "Event sent when the time is up (may be empty).", false, "")
            ],
            wait.parameters);
        // AddToCount takes its numbers as FlowInt, which may name a variable, so the kind reads
        // "int variable" where the plain float of Wait reads "float".
        Assert.Equal(["count", "add", "text", "done"], FlowActionCatalog.Describe(typeof(AddToCount)).parameters.Select(p => p.name));
        Assert.Equal("int variable", FlowActionCatalog.Describe(typeof(AddToCount)).parameters[1].kind);
    }

    /// <summary>
    /// One type is no action at all, the other is the action base type itself; Register refuses
    /// both.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(FlowAction))]
    public void OnlyConcreteActionsCanBeRegistered(Type type)
    {
        Assert.Equal("actionType", Assert.Throws<ArgumentException>(() => FlowActionCatalog.Register(type)).ParamName);
    }
}
