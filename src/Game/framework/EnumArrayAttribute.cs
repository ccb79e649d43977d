/*
 * Tags a field with a property name and a type, stored as given.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumArrayAttribute(string propertyName, Type enumType) : Attribute
{
    public string PropertyName { get; } = propertyName;
    public Type EnumType { get; } = enumType;
}
