/*
 * Marks a field; the attribute carries no data itself.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public sealed class VectorCompactAttribute : Attribute;
