namespace Kiln.Templates;

/// <summary>
/// Makes a non-public field, or a property whose setter is not public, part of the state that
/// documents bind and copies carry.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field or property out of documents and copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedFieldAttribute : Attribute;
