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
        "onAudioPlayTimeUpdate",
        "onAudioStart",
        "onBufferingEnd",
        "onBufferingProgressUpdate",
        "onBufferingStart",
        "onErrorInfo",
        "onFilterChange",
        "onNextRecordChange",
        "onNextRecordDelayUpdate",
        "onPlaybackEnd",
        "onPlaybackStart",
        "onProviderReady",
        "onRecordChange",
        "onRecordPlayTimeUpdate",
        "openFile",
        "play",
        "playEndless",
        "playInvoker",
        "save",
    ];

    [Fact]
    public void Every_private_and_internal_method_is_PascalCase_unless_its_name_is_fixed()
    {
        Assert.Equal(FixedNames.Order(StringComparer.Ordinal), FixedNames);
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic;
        var offenders = typeof(RadioManager).Assembly.GetTypes()
            .Where(type => !IsGenerated(type))
            .SelectMany(type => type.GetMethods(declared).Select(method => (type, method)))
            .Select(pair => (pair.type, name: SourceName(pair.method)))
            .Where(pair => pair.name != null && !char.IsUpper(pair.name[0]))
            .Select(pair => SourceTypeName(pair.type) + "." + pair.name)
            .Where(name => !FixedNames.Contains(name[(name.LastIndexOf('.') + 1)..]))
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(offenders.Count == 0, "Not PascalCase: " + string.Join(", ", offenders));
    }

    // The name a private or internal method has in source, or null. Protected methods are part of
    // what subclasses call, so they keep their names; accessors, operators, explicit interface
    // members and lambdas come from the compiler. A local function compiles to "<Outer>g__Name|0_0".
    private static string? SourceName(MethodInfo method)
    {
        if (method.IsFamily || method.IsFamilyOrAssembly || method.IsSpecialName || method.Name.Contains('.'))
        {
            return null;
        }

        var local = method.Name.IndexOf(">g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            return method.Name[(local + 4)..method.Name.IndexOf('|', local)];
        }

        return method.Name.Contains('<') || method.IsDefined(typeof(CompilerGeneratedAttribute)) ? null : method.Name;
    }

    private static bool IsGenerated(Type type) =>
        OutermostType(type).IsDefined(typeof(CompilerGeneratedAttribute)) || OutermostType(type).IsDefined(typeof(GeneratedCodeAttribute));

    // Closures and state machines are the compiler's nested types: their local functions belong to the type around them.
    private static string SourceTypeName(Type type) =>
        type.FullName!.Contains('<') && type.DeclaringType != null ? SourceTypeName(type.DeclaringType) : type.FullName.Replace('+', '.');

    private static Type OutermostType(Type type) => type.DeclaringType == null ? type : OutermostType(type.DeclaringType);
}
