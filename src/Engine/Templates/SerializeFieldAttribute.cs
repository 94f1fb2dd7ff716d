namespace Upright.Engine.Templates;

/// <summary>
/// Lets templates and data assets set a non-public field (designer values are often private).
/// On an auto-property use <c>[field: SerializeField]</c>; the key is then the property's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;
