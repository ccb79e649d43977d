using Prismfall.Framework;

namespace Prismfall.Devmenu;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public static class ShardwickDevContent
{
    public const string DebugBombPoolKey = "is_debug_second_bomb_pool_available";

    public static bool ShouldUseDebugBombPool => CustomPlayerPrefs.GetBool(DebugBombPoolKey, false);
}
