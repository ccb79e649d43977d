using System.Numerics;

namespace Prismfall.Map;

/// <summary>Something whose pivot can move without moving what hangs under it.</summary>
public interface IAnchorChangable
{
    void ChangeAnchor(Vector3 worldPosition);
}
