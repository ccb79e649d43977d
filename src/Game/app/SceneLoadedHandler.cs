namespace Prismfall.App;

/// <summary>Handler of the transition events; receives the scene concerned.</summary>
public delegate void SceneLoadedHandler(Scene? scene);
