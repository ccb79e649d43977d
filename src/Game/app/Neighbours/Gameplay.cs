/*
 * Holds the small components and records that describe bombs, boosters, areas, borders, popups and
 * map objects. Several components carry an enum key, set on the template and read through a
 * property, while others add no members and are told apart by their type alone. The set-up methods
 * just record their arguments or a flag in properties with private setters. An override that skips
 * the base call therefore leaves those properties at their starting values.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;

// The least of the gameplay objects that the content factory creates: their template components with the fields the
// factory picks templates by and the set-up calls it makes. Their subsystems replace each with the real type.

namespace Prismfall.Bombs
{
    public enum BoosterType
    {
        None = 0,
        RedBomb = 1,
        GreenBomb = 2,
        BlueBomb = 3,
        VioletBomb = 4,
        Gem = 5,
        PremiumBomb = 6,
    }

    [Serializable]
    public sealed class BoosterInfo
    {
        public Vector3 offset;
        public int bombsCount;
        public BoosterType boosterType;
    }

    public partial class Booster : Behaviour
    {
        public BoosterType boosterType;

        public BoosterType BoosterType => boosterType;
    }
}

namespace Prismfall.Controls
{
    public class BoosterBombView : Behaviour
    {
        public Prismfall.Bombs.BombType bombType;

        public Prismfall.Bombs.BombType BombType => bombType;
        public bool IsInitialized { get; private set; }
        /// <summary>
        /// Starts false and is independent of IsInitialized: neither method checks or changes the
        /// other's flag.
        /// </summary>
        public bool IsViewEnabled { get; private set; }

        public virtual void Initialize() => IsInitialized = true;

        /// <summary>
        /// Records the flag only; the active state of the GameObject is not touched.
        /// </summary>
        public virtual void SetEnabled(bool isEnabled) => IsViewEnabled = isEnabled;
    }

    public class FingerAnimationData : Behaviour;
}

namespace Prismfall.Economy
{
    public class ChooseBombBeforeMatchElement : Behaviour
    {
        public Prismfall.Bombs.BombType bombType;

        public Prismfall.Bombs.BombType BombType => bombType;
    }
}

namespace Prismfall.UI
{
    public class BaseAnnouncer : Behaviour;

    /// <summary>
    /// GuiPopupManager names each popup's object after the member, so renaming a member also
    /// changes that object's name.
    /// </summary>
    public enum PopupType
    {
        None = 0,
        SimpleDialog = 1,
        LastChance = 2,
        DailyGemsReward = 3,
        LoadingPopup = 4,
        FreeGemsPopup = 5,
        RateUsPopUp = 8,
        BuyBombs = 11,
        MultiplyRewardBoosterLevel = 12,
        TryAgainBoosterLevel = 13,
        AccumulativeBonus = 14,
        SaveAccumulativeBonus = 15,
        ContentUnlock = 20,
    }
}

namespace Prismfall.Map
{
    public class GalaxyObject : Behaviour
    {
        /// <summary>
        /// Starts true, so an object counts as visible until SetVisibleEnabled(false) is called.
        /// </summary>
        public bool IsVisibleEnabled { get; private set; } = true;

        public virtual void SetVisibleEnabled(bool isEnabled) => IsVisibleEnabled = isEnabled;
    }

    public partial class GlobalMap : Behaviour
    {
        /// <summary>
        /// Order matters: FindCurrentObject takes entry 0 when no object is current. The property
        /// hands out this same list, so a caller's changes show here.
        /// </summary>
        public List<GalaxyObject> galaxyObjects = new();

        public List<GalaxyObject> GalaxyObjects => galaxyObjects;
    }
}

namespace Prismfall.Field
{
    public enum ObstacleType
    {
        None = 0,
        Wall = 1,
        Sticky = 2,
        DestructibleSticky = 3,
    }

    public enum AreaType
    {
        None = 0,
        BombsCount = 1,
        AbilityArea = 2,
    }

    [Serializable]
    public class AreaInfo : EditorSpawnInfo
    {
        public AreaType areaType;
    }

    public class ShinedMesh : Behaviour;

    public class PortalRoot : Behaviour;

    /// <summary>
    /// Shared base of AnimatedBoxObstacle and DestructibleStickyWall, so a member added here
    /// reaches both.
    /// </summary>
    public class BoxObstacle : Obstacle;

    public class Area : Behaviour
    {
        public AreaType areaType;

        public AreaType AreaType => areaType;
        public AreaInfo? Info { get; private set; }

        /// <summary>
        /// Keeps a reference to the record and does not copy its areaType into the component, so
        /// AreaType still reports the component's own field. Info is null until this runs.
        /// </summary>
        public virtual void Initialize(AreaInfo info, float appearDelay) => Info = info;
    }

    public class LevelBorder : Behaviour
    {
        public enum Side
        {
            None = 0,
            Left = 1,
            Right = 2,
        }

        public Vector2 CameraSize { get; private set; }
        public Side BorderSide { get; private set; }

        /// <summary>
        /// Before this call the size is zero and the side is None; a second call replaces both.
        /// </summary>
        public virtual void Initialize(Vector2 cameraSize, Side side)
        {
            CameraSize = cameraSize;
            BorderSide = side;
        }
    }
}
