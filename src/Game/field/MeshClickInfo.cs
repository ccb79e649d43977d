/*
 * Extends the inherited spawn data with one flag, false until set.
 */
namespace Prismfall.Field;

[Serializable]
public class MeshClickInfo : EditorSpawnInfo
{
    public bool shouldAdd;
}
