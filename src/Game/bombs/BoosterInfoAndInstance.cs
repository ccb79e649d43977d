using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A bubble's record with the bubble made from it.</summary>
public sealed class BoosterInfoAndInstance(BoosterInfo info, Booster instance)
    : InfoAndInstanceContainer<BoosterInfo, Booster>(info, instance);
