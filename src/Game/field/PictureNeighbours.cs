using Prismfall.App;
using Prismfall.Field;

// The least of what the picture-level rules ask of subsystems that are not built yet: the last-chance and keep-streak
// offers (economy), the picture's bounce centre (after-level visuals) and the damage sound's key. Extension methods, so
// the real instance members take over as soon as their subsystems add them.

namespace Prismfall.Economy
{
    public static class PictureOfferStandIns
    {
        /// <summary>No offer can be shown yet: the level is lost after its authored delay.</summary>
        public static bool CanShow(this LevelLastChanceController controller)
        {
            _ = controller;
            return false;
        }

        public static void ShowLastChancePopup(this LevelLastChanceController controller, Action confirmCallback, Action denyCallback)
        {
            _ = controller;
            _ = confirmCallback;
            denyCallback();
        }

        public static bool IsSavePopupAvailable(this AccumulativeBonusManager manager)
        {
            _ = manager;
            return false;
        }

        public static void ShowSaveProgressPopup(this AccumulativeBonusManager manager, Action onHidedCallback)
        {
            _ = manager;
            onHidedCallback();
        }
    }
}

namespace Prismfall.Field
{
    public static class PictureVisualStandIns
    {
        /// <summary>The bounce centre follows the picture's position until the after-level visuals place it.</summary>
        public static void Setup(this MeshVisualCenterPointController controller, LevelSettings? levelSettings)
        {
            _ = controller;
            _ = levelSettings;
        }
    }
}

namespace Prismfall.Fx
{
    public partial class SoundsSettingsContainer
    {
        public string polygonsExplosionSound = string.Empty;

        public string PolygonsExplosionSound => polygonsExplosionSound;
    }
}
