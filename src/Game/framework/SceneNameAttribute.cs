/*
 * Marks a field by its presence alone and carries no data.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute;
