/*
 * Marks a field with a resource type, typeof(object) when none is given.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public sealed class ResourceLinkAttribute(Type? resourceType = null) : Attribute
{
    public Type resourceType { get; } = resourceType ?? typeof(object);
}
