namespace Vantora.Engine.Flow;

/// <summary>
/// One parameter of an action as a browser lists it: its field name, its kind ("bool variable",
/// "int variable", "string variable", a plain value type, or the type of an object reference),
/// the heading that opens its group (or null), its tooltip, whether it is required and the
/// default of a newly made action as text.
/// </summary>
public sealed record FlowParameterInfo(string name, string kind, string? heading, string tooltip, bool required, string defaultValue);
