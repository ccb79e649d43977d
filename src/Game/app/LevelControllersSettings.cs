namespace Prismfall.App;

/// <summary>
/// The tuning records of the controllers that the level object creates, reached through
/// <see cref="DataStorage.ControllersSettings"/>. Partial: each controller's subsystem adds its record field and
/// read in a file of its own beside this one (LevelControllersSettings.Bombs.cs, ...).
/// </summary>
public sealed partial class LevelControllersSettings;
