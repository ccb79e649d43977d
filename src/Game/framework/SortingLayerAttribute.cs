/*
 * Marks a field with a property name, handed to PropertyValueAttribute.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public sealed class SortingLayerAttribute(string propertyName) : PropertyValueAttribute(propertyName);
