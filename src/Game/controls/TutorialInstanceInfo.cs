using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>A living tutorial and its kind.</summary>
public sealed record TutorialInstanceInfo(Tutorial tutorialInstance, TutorialType tutorialType)
{
    /// <summary>The manager's hearing of this tutorial's completion, undone when it lets the tutorial go.</summary>
    internal Subscriptions Completion { get; } = new();
}
