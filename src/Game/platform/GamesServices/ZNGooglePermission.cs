/*
 * Numbered permissions; IGamesService takes a permission as a plain int.
 */
namespace Prismfall.Platform.GamesServices;

public enum ZNGooglePermission
{
    Profile = 0,
    DriveAppFolder = 1,
    GamesLite = 2,
}
