namespace Prismfall.Framework;

// Marks for authoring tools: the game's run-time code never reads them.

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class ButtonAttribute : Attribute;

