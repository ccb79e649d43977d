/*
 * Names sounds as string constants, grouped for gameplay, music and interface. Using a constant
 * instead of a literal turns a mistyped name into a compile error. The nested classes only group:
 * nothing here loads or plays a sound, and the group is not part of the key's text. Since the
 * values are const, they are built into the code that uses them, so other assemblies must be
 * rebuilt after a change.
 */
namespace Prismfall.Fx;

/// <summary>
/// The game's sound keys. A key is the name of a sound asset in one of the sound containers, so every constant here
/// has a clip under Resources/Sounds (a content test holds that true).
/// </summary>
public static class AudioKeys
{
    /// <summary>
    /// Trailing numbers belong to the asset names. Nothing here picks between numbered keys such as
    /// BOMB_STICK_1 to BOMB_STICK_3; the calling code has to name the one it wants.
    /// </summary>
    public static class InGame
    {
        /// <summary>
        /// Declared in each group with the same text, so a switch that lists two of the NONE
        /// constants does not compile, as its case labels would be duplicates.
        /// </summary>
        public const string NONE = "";
        /// <summary>
        /// The spelling differs from the CONSTELLATION keys in the value as well as in the name.
        /// The value has to match the asset's name, so the text can only change together with the
        /// asset.
        /// </summary>
        public const string CONSTALLATION_TO_STAR5 = "constallation_to_star5";
        public const string CONSTELLATION_ACTIVE = "constellation_active";
        public const string CROWN_STAR_APPEAR = "crown_star_appear";
        public const string CROWN_STAR_DISAPPEAR = "crown_star_disappear";
        public const string FROM_STAR_MAP_TO_CONSTELLATION5 = "from_star_map_to_constellation5";
        public const string MESH_TO_CONSTELLATION3 = "mesh_to_constellation3";
        public const string STAR_ACTIVE = "star_active";
        /// <summary>
        /// The only value here with a capital letter; keep its case equal to that of the asset's
        /// name.
        /// </summary>
        public const string PERFECT_8 = "Perfect_8";
        public const string BOMB3_APP = "bomb3_app";
        public const string BOMB_APPEAR = "bomb_appear";
        public const string BOMB_EXP = "bomb_exp";
        public const string BOMB_FLY = "bomb_fly";
        public const string BOMB_GET = "bomb_get";
        public const string BOMB_RICO1 = "bomb_rico1";
        public const string BOMB_RICO2 = "bomb_rico2";
        public const string BOMB_STICK_1 = "bomb_stick_1";
        public const string BOMB_STICK_2 = "bomb_stick_2";
        public const string BOMB_STICK_3 = "bomb_stick_3";
        public const string BUBBLE_APPEAR = "bubble_appear";
        public const string BUBBLE_EXPLOSION = "bubble_explosion";
        public const string BUBBLE_LEAVE = "bubble_leave";
        public const string CRASH_1 = "crash_1";
        public const string CRASH_2 = "crash_2";
        public const string CRASH_3 = "crash_3";
        public const string CRASH_4 = "crash_4";
        public const string ELECTRIC_APPEAR = "electric_appear";
        public const string ELECTRIC_EXP = "electric_exp";
        public const string ELECTRIC_FLY = "electric_fly";
        public const string ELECTRIC_RICOCHET = "electric_ricochet";
        public const string EXCELLENT_SHOT_3 = "excellent_shot_3";
        public const string EXCELLENT_SHOT_4 = "excellent_shot_4";
        public const string HIGHLIGHT = "highlight";
        public const string MESH_PIECES_FLY_IN = "mesh_pieces_fly_in";
        public const string NEAR_FACE = "near_face";
        public const string OUTSTANDING_3 = "outstanding_3";
        public const string OUTSTANDING_4 = "outstanding_4";
        public const string PICTURE_APPEAR_1 = "picture_appear_1";
        public const string PICTURE_COMPLETE_3 = "picture_complete_3";
        public const string PORTAL_IDLE_LOOP = "portal_idle_loop";
        public const string PORTAL_USE = "portal_use";
        public const string PREMIUM_BOMB_EXPLODE = "premium_bomb_explode";
        public const string PREMIUM_BOMB_LAUNCH = "premium_bomb_launch";
        public const string RED_BOMB_IDLE = "red_bomb_idle";
        public const string SHOT = "shot";
        public const string SHURIKEN_APPEAR = "shuriken_appear";
        public const string SHURIKEN_RICOCHET = "shuriken_ricochet";
        public const string STRESS_SLINGSHOOT_1 = "stress_slingshoot_1";
        public const string SUPERB_1 = "superb_1";
        public const string TRIPLE_BOMB = "triple_bomb";
        public const string WONDERFUL_4 = "wonderful_4";
        public const string WOW_3 = "wow_3";
        public const string YOU_GOT_IT_1 = "you_got_it_1";
    }

    public static class Music
    {
        public const string NONE = "";
        public const string MILLIONS_OF_PIXELS = "millions_of_pixels";
    }

    /// <summary>
    /// Apart from NONE, the constant names here are their values in upper case, so a clip can be
    /// traced from either one.
    /// </summary>
    public static class UI
    {
        public const string NONE = "";
        public const string ANNOUNCER_APPEAR = "announcer_appear";
        public const string BUTTON_2_1 = "button_2_1";
        public const string DAILY_BONUS = "daily_bonus";
        public const string DAILY_BONUS_STOP = "daily_bonus_stop";
        public const string DARK_WHOOSH = "dark_whoosh";
        public const string DIAMOND_LOOT = "diamond_loot";
        public const string POP_UP = "pop_up";
        public const string PROGRESS_BAR_SIMPLE = "progress_bar_simple";
        public const string START_GAME_3 = "start_game_3";
    }
}
