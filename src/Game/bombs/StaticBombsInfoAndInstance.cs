using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>A placed bomb's record with the bomb made from it.</summary>
public sealed class StaticBombsInfoAndInstance(StaticBombInfo info, SimpleBomb instance)
    : InfoAndInstanceContainer<StaticBombInfo, SimpleBomb>(info, instance);
