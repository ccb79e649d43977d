using Prismfall.Engine;

namespace Prismfall;

/// <summary>Where the desktop program and tests start the game in a fresh world.</summary>
public static class GameEntry
{
    /// <summary>True once a real first scene exists; until then the window shows the placeholder look.</summary>
    public static bool HasGameScene => false;

    public static void Boot(World world)
    {
        Log.Info($"Prismfall starting (data folder: {DataPaths.DataDirectory}, content: {ContentPaths.Root})");
    }
}
