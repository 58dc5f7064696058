namespace Vantora.Radio.Test;

/// <summary>Marks a field that a settings view shows but does not let the user change.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;
