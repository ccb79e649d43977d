using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>Marks the one background root of the scene.</summary>
public class Background : SingletonMonoBehaviour<Background>;
