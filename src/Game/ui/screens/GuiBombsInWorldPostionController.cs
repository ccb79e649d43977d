using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine.UI;

namespace Prismfall.UI.Screens;

/// <summary>
/// Turns the HUD cells' places on the screen into points of the game world, where the bombs flying to the HUD end:
/// the first bomb goes to the empty catapult, the second to the next-bomb cell, the rest to the bombs-left counter.
/// </summary>
public sealed class GuiBombsInWorldPostionController : Behaviour
{
    /// <summary>What a bomb button tells about itself: its first size and type.</summary>
    [Serializable]
    public sealed class ButtonInfo
    {
        public Vector2 size;
        public BombType bombType;
        public bool isShowed;

        public ButtonInfo() { }

        public ButtonInfo(ChangeBombButton button)
        {
            size = button.InitButtonSize;
            bombType = button.BombType;
            isShowed = false;
        }
    }

    [Serializable]
    public sealed class ButtonPositionInGameSpaceByType
    {
        public BombType bombType;
        public Vector3 buttonPosition;

        public ButtonPositionInGameSpaceByType() { }

        public ButtonPositionInGameSpaceByType(BombType bombType, Vector3 buttonPosition)
        {
            this.bombType = bombType;
            this.buttonPosition = buttonPosition;
        }
    }

    public bool isNeedDrawGizmos;
    public RectTransform? leftInRandomPoolTransform;
    public RectTransform? nextRandomBombInPoolTransform;
    public RectTransform? effectRootTransform;
    public Camera? gameCamera;
    public Camera? _guiCamera;

    public RectTransform? NextRandomBombInPoolTransform => nextRandomBombInPoolTransform;
    public RectTransform? EffectRootTransform => effectRootTransform;

    public void Initialize(Camera? worldCamera, Camera? guiCamera)
    {
        gameCamera = worldCamera;
        _guiCamera = guiCamera;
    }

    public void Deinitialize() { }

    /// <summary>Where the bomb at this place of a flight list ends (0 the first).</summary>
    public Vector3 GetBombRandomPoolPosition(int bombPackIndex)
    {
        var catapult = LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult;
        bool loaded = catapult.IsAlive() && catapult!.IsBombAttached;
        if (bombPackIndex > 1 || loaded) return CellPoint(leftInRandomPoolTransform);
        if (bombPackIndex == 1) return CellPoint(nextRandomBombInPoolTransform);
        return catapult.IsAlive() ? catapult!.Transform.Position : CellPoint(leftInRandomPoolTransform);
    }

    // The cell's centre on the screen, then the world point under it (the canvas knows its own camera).
    private Vector3 CellPoint(RectTransform? cell)
    {
        if (cell.IsNull()) return Vector3.Zero;
        var screen = RectTransformUtility.ScreenRect(cell!).Center;
        var camera = gameCamera.IsAlive() ? gameCamera : LevelsManager.InstanceIfExist?.ActiveLevel?.GameCamera;
        return camera.IsAlive() ? camera!.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
    }
}
