/*
 * Marks a field with a property name for reflection to read.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public class PropertyValueAttribute(string propertyName) : Attribute
{
    public string propertyName { get; } = propertyName;
}
