namespace Prismfall.Controls;

/// <summary>A living tutorial and its kind.</summary>
public sealed record TutorialInstanceInfo(Tutorial tutorialInstance, TutorialType tutorialType);
