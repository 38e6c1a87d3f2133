namespace StripSort.Engine.Scene;

/// <summary>Marks a non-public field as scene data, copied when its node is copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
