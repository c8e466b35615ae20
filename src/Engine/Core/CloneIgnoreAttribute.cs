namespace Engine;

/// <summary>Marks a run-time field (a native handle, a cache) that an instantiated copy starts without.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute;
