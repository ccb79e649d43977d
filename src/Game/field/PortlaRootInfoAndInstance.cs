using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>A portal pair's record with the pair made from it (nothing creates one).</summary>
[Serializable]
public sealed class PortlaRootInfoAndInstance(PortalsSettings info, PortalRoot instance)
    : InfoAndInstanceContainer<PortalsSettings, PortalRoot>(info, instance);
