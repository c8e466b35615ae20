/// <summary>Marks a field the editor shows but does not let the author change. No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute
{
}
