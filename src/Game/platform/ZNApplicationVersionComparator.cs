/*
 * Negates the host activity's update check, asked afresh on each read.
 */
namespace Prismfall.Platform;

public static class ZNApplicationVersionComparator
{
    public static bool IsCurrentGameVersionLatest => !ZNActivity.IsNeedUpdate;
}
