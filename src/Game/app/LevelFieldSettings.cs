/*
 * Holds the field size, 1080 by 1600 unless changed, and hands it out; the iPad's extra height, 0
 * by default, comes beside the height and is not added to it.
 */
namespace Prismfall.App;

/// <summary>The size of the play field in world units.</summary>
public sealed class LevelFieldSettings
{
    public float levelWidth = 1080f;
    public float levelHeight = 1600f;
    public float ipadAdditionFieldHeight;

    public void InitializeIpadVariables(out float height, out float additionHeight)
    {
        height = levelHeight;
        additionHeight = ipadAdditionFieldHeight;
    }

    public void InitializeVariables(out float width, out float height)
    {
        width = levelWidth;
        height = levelHeight;
    }
}
