namespace Vantora.Engine.Flow;

/// <summary>An action type as a browser lists it: name, category, what it does, its help link and its parameters in order.</summary>
public sealed record FlowActionInfo(string name, Type type, string category, string description, string helpUrl, IReadOnlyList<FlowParameterInfo> parameters);
