namespace Prismfall.Controls;

/// <summary>The answer of a template lookup.</summary>
public sealed record TutorialPrefabInfo(Tutorial? tutorialPrefab, TutorialType tutorialType);
