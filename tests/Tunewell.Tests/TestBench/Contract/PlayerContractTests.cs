/*
 * Walks the public members of the contract interface by reflection and looks each one up by name
 * on BasePlayer. Properties, events and methods have a test each, and the last one also searches
 * both assemblies for implementers.
 */
using System.Reflection;
using Vantora.Radio;
using Xunit;
using ContractPlayer = Vantora.Radio.Test.IPlayer;

namespace Tunewell.Tests.TestBench;

/// <summary>The copy of the player's contract stays a copy: same members, same types, and nothing implements it.</summary>
public sealed class PlayerContractTests
{
    [Fact]
    public void EveryPropertyOfTheCopyIsAPlayerPropertyOfTheSameType()
    {
        foreach (var property in typeof(ContractPlayer).GetProperties())
        {
            // The only property whose name differs between the two.
            var name = property.Name == "RadioStation" ? nameof(BasePlayer.CurrentStation) : property.Name;
            var actual = typeof(BasePlayer).GetProperty(name);
            Assert.True(actual != null, "the player has " + name);
            Assert.Equal(property.PropertyType, actual.PropertyType);
            Assert.True(!property.CanWrite || actual.CanWrite, name + " can be set on the player too");
        }
    }

    [Fact]
    public void EveryEventOfTheCopyIsAPlayerEventWithTheSameSignature()
    {
        var events = typeof(ContractPlayer).GetEvents();
        // The fixed count makes an event added to or dropped from the copy fail here.
        Assert.Equal(13, events.Length);
        foreach (var copy in events)
        {
            var actual = typeof(BasePlayer).GetEvent(copy.Name);
            Assert.True(actual != null, "the player raises " + copy.Name);
            // Names and parameters are compared, not type identity, so a delegate declared
            // separately under the same name passes.
            Assert.Equal(actual.EventHandlerType!.Name, copy.EventHandlerType!.Name);
            Assert.Equal(Signature(actual.EventHandlerType), Signature(copy.EventHandlerType));
        }
    }

    [Fact]
    public void TheOperationsAreThePlayersAndNothingImplementsTheCopy()
    {
        // Special names are the property and event accessors, which the other tests cover.
        foreach (var method in typeof(ContractPlayer).GetMethods().Where(m => !m.IsSpecialName))
        {
            Assert.NotNull(typeof(BasePlayer).GetMethod(method.Name, method.GetParameters().Select(p => p.ParameterType).ToArray()));
        }

        var assemblies = new[] { typeof(ContractPlayer).Assembly, typeof(BasePlayer).Assembly };
        // IsAssignableFrom is true for the interface itself, so it is excluded.
        Assert.DoesNotContain(assemblies.SelectMany(a => a.GetTypes()), t => t != typeof(ContractPlayer) && typeof(ContractPlayer).IsAssignableFrom(t));
    }

    /// <summary>
    /// Invoke carries a delegate's parameters; Action&lt;string&gt; gives "System.String obj".
    /// </summary>
    private static string[] Signature(Type delegateType) =>
        delegateType.GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType.FullName + " " + p.Name).ToArray();
}
