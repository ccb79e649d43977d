/*
 * Marker attribute for methods, properties and fields; it carries no data.
 */
namespace Prismfall.Framework;

[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class OverrideAttribute : Attribute;
