namespace Engine;

/// <summary>
/// The heading under which authoring tools list a field and the fields after it, up to the next heading.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
