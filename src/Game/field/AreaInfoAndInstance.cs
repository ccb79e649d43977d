using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>An area's record with the area made from it (nothing creates one).</summary>
[Serializable]
public sealed class AreaInfoAndInstance(AreaInfo info, Area instance) : InfoAndInstanceContainer<AreaInfo, Area>(info, instance);
