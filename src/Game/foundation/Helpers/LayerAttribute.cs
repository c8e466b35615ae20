/// <summary>Marks an int field that holds a layer index (the editor offers the list of layers). No run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}
