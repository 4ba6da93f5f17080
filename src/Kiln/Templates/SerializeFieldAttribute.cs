namespace Kiln.Templates;

/// <summary>Lets documents and copies set a non-public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of documents and copies.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute;
