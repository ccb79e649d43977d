using Prismfall.UI.Cells;

namespace Prismfall.Controls;

/// <summary>A HUD bomb cell with its timings; the after-pause timing is used when the cell comes back from the pause.</summary>
[Serializable]
public class BombDefaultData
{
    public GameObject? rootObject;
    public BaseGuiAnimatedCell? animatedCell;
    public BombButtonAnimationData animationData = new();
    public BombButtonAnimationData animationDataAfterPause = new();
    [NonSerialized] public bool isShowing;
    public bool shouldShow;
}
