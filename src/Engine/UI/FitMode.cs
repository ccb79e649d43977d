/*
 * Chooses, per axis, whether ContentSizeFitter leaves, minimises or prefers the size.
 */
namespace Prismfall.Engine.UI;

/// <summary>
/// Unconstrained makes the fitter return before it measures anything.
/// </summary>
public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }
