using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit;

namespace Vantora.Radio.Tests;

/// <summary>The library's own methods follow the engine's casing: private and internal ones are PascalCase too.</summary>
public sealed class CasingTests
{
    // These keep their lower-case names: the radio's documented behaviour and log lines name them so.
    private static readonly string[] FixedNames =
    [
        "clearFilters",
        "closeFile",
        "convertAndWrite",
        "createUrl",
        "executeCall",
        "filterPlayers",
        "filterStations",
        "getFilter",
        "onAudioEnd",
        "onFilterChange",
        "onNextRecordChange",
        "onProviderReady",
        "openFile",
    ];

    // Types of the player, the sources and the list helpers, whose names are renamed in a second
    // pass, and the one method whose callers live there; this list goes once that pass is in.
    private static readonly string[] NotYetRenamed =
    [
        "Vantora.Radio.Model.RadioFilter.isSameAs",
        "Vantora.Radio.Mp3Sync",
        "Vantora.Radio.Playback",
        "Vantora.Radio.Provider.BaseRadioProvider",
        "Vantora.Radio.Provider.RadioProviderUser",
        "Vantora.Radio.RadioPlayer",
        "Vantora.Radio.RadioPlayerExperimental",
        "Vantora.Radio.ReaderConnection",
        "Vantora.Radio.SimplePlayer",
        "Vantora.Radio.StreamFormat",
        "Vantora.Radio.StreamJoin",
        "Vantora.Radio.Util.Helper",
    ];

    [Fact]
    public void Every_private_and_internal_method_is_PascalCase_unless_its_name_is_fixed()
    {
        Assert.Equal(FixedNames.Order(StringComparer.Ordinal), FixedNames);
        Assert.Equal(NotYetRenamed.Order(StringComparer.Ordinal), NotYetRenamed);
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic;
        var offenders = typeof(RadioManager).Assembly.GetTypes()
            .Where(type => !IsGenerated(type) && !NotYetRenamed.Contains(OutermostType(type).FullName))
            .SelectMany(type => type.GetMethods(declared).Select(method => (type, method)))
            .Where(pair => IsOwnNonPublic(pair.method) && !char.IsUpper(pair.method.Name[0]))
            .Select(pair => OutermostType(pair.type).FullName + "." + pair.method.Name)
            .Where(name => !FixedNames.Contains(name[(name.LastIndexOf('.') + 1)..]) && !NotYetRenamed.Contains(name))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(offenders.Count == 0, "Not PascalCase: " + string.Join(", ", offenders));
    }

    // Protected methods are part of what subclasses call, so they keep their names; accessors,
    // operators, explicit interface members and lambdas or local functions come from the compiler.
    private static bool IsOwnNonPublic(MethodInfo method) =>
        !method.IsFamily && !method.IsFamilyOrAssembly && !method.IsSpecialName &&
        !method.Name.Contains('<') && !method.Name.Contains('.') && !method.IsDefined(typeof(CompilerGeneratedAttribute));

    private static bool IsGenerated(Type type) =>
        type.FullName!.Contains('<') || OutermostType(type).IsDefined(typeof(CompilerGeneratedAttribute)) ||
        OutermostType(type).IsDefined(typeof(GeneratedCodeAttribute));

    private static Type OutermostType(Type type) => type.DeclaringType == null ? type : OutermostType(type.DeclaringType);
}
