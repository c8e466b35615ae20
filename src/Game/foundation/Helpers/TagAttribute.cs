/// <summary>Marks a text field that holds a tag name (the editor offers the list of tags). No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TagAttribute : Attribute
{
}
