namespace Vantora.Engine.Flow;

/// <summary>Marks an action parameter a designer is expected to fill; a browser shows it as required.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute
{
}
