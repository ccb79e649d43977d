/*
 * Ties the constants used in code to the exact strings by which effects are requested, such as the
 * name given to ParticleSystemManager.CreateSystem. The constant and its string often differ in
 * wording, so the string alone decides which effect appears. All repeats the constants by hand as
 * a list, and FxDemo walks it, drops repeated strings and gives each remaining name a cell. The
 * demo also reads meaning from the text: a leading "Fx" is cut from the label, and "Trail"
 * anywhere in the name makes the cell circle.
 */
namespace Prismfall.Fx;

/// <summary>The names of the effect templates the code asks for; several constants share a template.</summary>
public static class ParticleSystemKeys
{
    /// <summary>
    /// First in All, so this one takes the top left cell of the demo grid.
    /// </summary>
    public const string FX_SPACE_BACKGROUND_STARS = "FxBackSpaceStars";
    /// <summary>
    /// The plain wall hit; the blue, violet and green bombs have their own strings further down,
    /// each with a suffix after this same stem.
    /// </summary>
    public const string FX_COLLISION_WALL = "FxCollisionWall";
    public const string FX_STAR_CONSTELLATION_S = "FxStarConstellationS";
    public const string FX_STAR_CONSTELLATION_M = "FxStarConstellationM";
    public const string FX_STAR_CONSTELLATION_START = "FxStarConstellationStart";
    /// <summary>
    /// The spelling "Standart" is part of the requested name, here and in the matching trail;
    /// altering it on this side alone would ask for a different effect.
    /// </summary>
    public const string FX_DEFAULT_EXPLOSION = "FxBombStandartExplosion";
    public const string FX_GREEN_BOMB_EXPLOSION = "FxBombGreenExplosion";
    public const string FX_VIOLET_BOMB_EXPLOSION = "FxBombVioletExplosion";
    /// <summary>
    /// "Trail" in the string, in any case and at any place, is what makes FxDemoDriver move the
    /// cell in a circle; a trail named without it would stand still there.
    /// </summary>
    public const string FX_STANDART_BOMB_TRAIL = "FxTrailStandartBomb";
    public const string FX_TRIO_BOMB_TRAIL = "FxTrailTrioBomb";
    public const string FX_TRIO_BOMB_PART_TRAIL = "FxTrailTrioBombPart";
    public const string FX_VIOLET_BOMB_TRAIL = "FxTrailVioletBomb";
    public const string FX_TRAIL_VIOLET_BOMB_AIR_TRAIL = "FxTrailVioletBombAir";
    public const string FX_BOMB_BURNING_WICK = "FxBombBurningWick";
    /// <summary>
    /// The trio bomb's parting asks for a green bomb's small explosion, so a change to that effect
    /// shows up here too.
    /// </summary>
    public const string FX_TRIO_BOMB_PARTING = "FxBombGreenSmallExplosion";
    public const string FX_JOINT_RUNNING_FIRE = "FxJointRunningFire";
    /// <summary>
    /// The booster constants ask for "Bubble" names: this one, the booster trail and the booster
    /// receiving effect.
    /// </summary>
    public const string FX_BOOSTER_EXPLOSION = "FxBubbleExplosion";
    /// <summary>
    /// The word order differs from the green and violet explosions, "FxBlueBombExplosion" against
    /// "FxBombGreenExplosion", so these names cannot be put together from a colour by one pattern.
    /// </summary>
    public const string FX_BLUE_BOMB_EXPLOSION = "FxBlueBombExplosion";
    /// <summary>
    /// The blue bomb's idle effect has four separate names: this one, the two below and a popup one
    /// further down. None is an alias of another, so a change to one look does not carry over by
    /// name.
    /// </summary>
    public const string FX_BLUE_BOMB_IDLE_UI = "FxBlueBombIdleUI";
    public const string FX_BLUE_BOMB_IDLE = "FxBlueBombIdle";
    public const string FX_BLUE_BOMB_IDLE_BUBBLE = "FxBlueBombIdleBubble";
    public const string FX_BLUE_BOMB_TRAIL = "FxTrailBlueBomb";
    public const string FX_TRIANGLE_EXPLOSION = "FxTriangularsExplosion";
    public const string FX_SMALL_GREEN_BOMB_INSIDE = "FxSmallGreenBombInside";
    public const string FX_SMALL_GREEN_BOMB_INJECTION = "FxSmallGreenBombInjection";
    public const string FX_FALLING_STAR_LEFT = "FxFallingStarLeft";
    public const string FX_FALLING_STAR_RIGHT = "FxFallingStarRight";
    public const string FX_UNDER_GLOW = "FxUnderGlow";
    public const string FX_PROGRESS_LINE_FILLED = "FxProgressLineFilled";
    public const string FX_BIG_BOMB_INJECTION = "FxBigBombInjection";
    public const string FX_BUBBLE_APPEARING = "FxBubbleAppearing";
    public const string FX_GEM_TRAIL = "FxGemTrail";
    /// <summary>
    /// This string begins with the whole of the next one, "FxTransition", so the two are told apart
    /// only by comparing full names, as the demo's duplicate check does.
    /// </summary>
    public const string FX_TRANSITION_TO_MENU = "FxTransitionInside";
    public const string FX_TRANSITION_TO_GAME = "FxTransition";
    public const string FX_BOOSTER_TRAIL = "FxBubbleBombTrail";
    public const string FX_ADDITIONAL_BOMB_TRAIL = "FxTrailExtraBombChest";
    public const string FX_BOOSTER_RECIVE_UI = "FxBubbleBombReceiving";
    public const string FX_UNDER_ANNOUNCER_UI_FX = "FxAnnouncer";
    public const string FX_UNDER_HARD_ANNOUNCER_FX = "FxAnnouncerHardLvl";
    public const string FX_BLUE_BOMB_IDLE_POPUP = "FxBlueBombIdlePopup";
    /// <summary>
    /// The burning wick has three separate names: the plain one above, this popup one and the
    /// screen one below.
    /// </summary>
    public const string FX_RED_BOMB_IDLE_POPUP = "FxBombBurningWickPopup";
    public const string FX_RED_BOMB_IDLE_SCREEN = "FxBombBurningWickScreen";
    public const string FX_COLLISION_WALL_BLUE = "FxCollisionWallBlueBomb";
    /// <summary>
    /// The rocket names begin with a capital "FX", unlike the others. The demo ignores case when it
    /// cuts the prefix, so this label reads "RocketExplosion".
    /// </summary>
    public const string FX_ROCKET_EXPLOSION = "FXRocketExplosion";
    public const string FX_ROCKET_TRAIL = "FXRocketTrail";
    public const string FX_RESULT_FILL_SMALL_CIRCLE = "FxGemLineSectionFill";
    public const string FX_RESULT_FILL_FULL = "FxGemLineFilled";
    public const string FX_SHOP_BUNDLE_1 = "FxShopBundleItem1";
    public const string FX_SHOP_BUNDLE_2 = "FxShopBundleItem2";
    public const string FX_SHOP_BUNDLE_3 = "FxShopBundleItem3";
    public const string FX_CHEST_SHINE_POPUP = "FxChestShinePopup";
    public const string FX_CHEST_SHINE_SCREEN = "FxChestShineScreen";
    public const string FX_COLLISION_WALL_VIOLET_BOMB = "FxCollisionWallVioletBomb";
    public const string FX_COLLISION_WALL_GREEN = "FxCollisionWallGreenBomb";
    public const string FX_TELEPORT_OUT_BLUE = "FxTeleportOutBlue";
    public const string FX_TELEPORT_OUT_RED = "FxTeleportOutRed";
    public const string FX_TELEPORT_OUT_GREEN = "FxTeleportOutGreen";
    /// <summary>
    /// The slime obstacle's two effects are spelled "Babble", while the booster names use "Bubble";
    /// a text search for one does not find the other.
    /// </summary>
    public const string FX_OBSTACLE_SLIME = "FxBabbleGreenIdle";
    public const string FX_STICKY_OBSTACLE_BOMB_COLLISION = "FxBabbleGreenSplash";
    public const string FX_RESULT_COMPLETE_TRIANGLES = "FxResultComplete";
    public const string FX_FREE_LIVES_POPUP = "FxPopupHeart";
    /// <summary>
    /// Only the constant has the double L; the string says "Violet".
    /// </summary>
    public const string FX_POPUP_VIOLLET_BOMB = "FxPopupVioletBomb";
    public const string FX_POPUP_ROCKET = "FXPopupRocket";
    /// <summary>
    /// Entering a portal has one name for all colours, while leaving has a blue, a red and a green
    /// one.
    /// </summary>
    public const string FX_PORTAL_ENTER = "FxTeleportInception";
    public const string FX_STAR_FLY = "FxStarsFly";
    public const string FX_BACK_IN_GAME_STARS_FRONT = "FxBackInGameStarsFront";
    public const string FX_BACK_IN_GAME_STARS_MIDDLE = "FxBackInGameStarsMiddle";
    /// <summary>
    /// The constant says START where its two neighbours say STARS; the string follows the
    /// neighbours with "Stars".
    /// </summary>
    public const string FX_BACK_IN_GAME_START_FRONT_SMALL = "FxBackInGameStarsFrontSmall";
    public const string FX_SMALL_STARS = "FxSmallStars";
    /// <summary>
    /// Shared with FX_BIG_STAR_IDLE_BLUE below. The red, white and yellow shine names are shared in
    /// the same way, so an edit to one string must be made in both places to keep the pair
    /// together.
    /// </summary>
    public const string FX_STAR_BLUE_SHINE_IDLE = "FxStarBlueShineIdle";
    public const string FX_STAR_BLUE_START = "FxStarBlueStart";
    public const string FX_STAR_RED_SHINE_IDLE = "FxStarRedShineIdle";
    public const string FX_STAR_RED_START = "FxStarRedStart";
    public const string FX_STARS_GLOBAL_MAP_BACK = "FxStarsGlobalMapBack";
    public const string FX_MAP_STARS_FRONT = "FxMapStarsFront";
    public const string FX_MAP_STARS_MIDDLE = "FxMapStarsMiddle";
    public const string FX_MAP_STARS_FRONT_SMALL = "FxMapStarsFrontSmall";
    public const string FX_MAP_CURRENT_STAR = "FxMapCurrentStar";
    public const string FX_STAR_WHITE_SHINE_IDLE = "FxStarWhiteShineIdle";
    public const string FX_STAR_WHITE_START = "FxStarWhiteStart";
    public const string FX_STAR_YELLOW_SHINE_IDLE = "FxStarYellowShineIdle";
    public const string FX_STAR_YELLOW_START = "FxStarYellowStart";
    /// <summary>
    /// The level pair is "FxWarp" and "FxWarpOut", without an "In"; the map pair further down is
    /// "FxWarpInMap" and "FxWarpOutMap".
    /// </summary>
    public const string FX_WARP = "FxWarp";
    public const string FX_WARP_OUT = "FxWarpOut";
    public const string FX_STAR_PASSIVE = "FxStarPassive";
    public const string FX_STAR_PASSIVE_2 = "FxStarPassive2";
    public const string FX_TRANSFORM_STAR_IN_MESH = "FxTransformStarInMesh";
    public const string FX_MESH_STAR_WIN = "FxStarsSmallWin";
    /// <summary>
    /// The four APPEAR constants hold the same strings as the four START constants above. Being
    /// equal at compile time, both of a pair cannot be case labels in one switch, and the demo
    /// shows the pair as a single cell.
    /// </summary>
    public const string FX_STAR_APPEAR_RED = "FxStarRedStart";
    public const string FX_STAR_APPEAR_WHITE = "FxStarWhiteStart";
    public const string FX_STAR_APPEAR_YELLOW = "FxStarYellowStart";
    public const string FX_STAR_APPEAR_BLUE = "FxStarBlueStart";
    /// <summary>
    /// Small idle stars come in blue, pink and yellow, but big ones in blue, red, white and yellow,
    /// so a colour valid for one size may have no name in the other.
    /// </summary>
    public const string FX_SMALL_STAR_IDLE_BLUE = "FxSmallStarBlueIdle";
    public const string FX_SMALL_STAR_IDLE_PINK = "FxSmallStarPinkIdle";
    public const string FX_SMALL_STAR_IDLE_YELLOW = "FxSmallStarYellowIdle";
    /// <summary>
    /// The four big idle names repeat the SHINE_IDLE strings above; with the four APPEAR names they
    /// make up the 8 repeats among the 114 entries of All.
    /// </summary>
    public const string FX_BIG_STAR_IDLE_BLUE = "FxStarBlueShineIdle";
    public const string FX_BIG_STAR_IDLE_RED = "FxStarRedShineIdle";
    public const string FX_BIG_STAR_IDLE_WHITE = "FxStarWhiteShineIdle";
    public const string FX_BIG_STAR_IDLE_YELLOW = "FxStarYellowShineIdle";
    public const string FX_SAVE_PROGRESS_POPUP = "FxPopupAreYouSureShine";
    public const string FX_FREE_GEMS_POPUP = "FxPopupFreeGemsShine";
    public const string FX_RATE_US_POPUP = "FxPopupRateUsShine";
    public const string FX_STARS_MESH_BLUE = "FxStarsMeshBlue";
    public const string FX_STARS_MESH_RED = "FxStarsMeshRed";
    public const string FX_STARS_MESH_YELLOW = "FxStarsMeshYellow";
    public const string FX_STARS_MESH_WHITE = "FxStarsMeshWhite";
    /// <summary>
    /// Both completion names are spelled "Constelation" with one L, unlike "FxStarConstellationS"
    /// and "FxMapConstellationSplash".
    /// </summary>
    public const string FX_CONSTELLATION_COMPLETE_BACK = "FxConstelationLightingCenter";
    public const string FX_CONSTELLATION_COMPLETE_LINE = "FxConstelationLightingLine";
    public const string FX_WARP_IN_MAP = "FxWarpInMap";
    public const string FX_WARP_OUT_MAP = "FxWarpOutMap";
    public const string FX_MAP_CONSTELLATION_SPLASH = "FxMapConstellationSplash";
    public const string FX_PREMIUM_BOMB_EXPLOSION = "FxBombPremiumExplosion";
    public const string FX_PREMIUM_BOMB_TRAIL = "FxTrailPremiumBomb";
    /// <summary>
    /// Last in All and the 106th distinct name: index 105 falls in column 105 % 9 = 6 and row 105 /
    /// 9 = 11 of the demo grid, both counted from 0. A constant added after it reaches the grid
    /// only once it is entered in All as well.
    /// </summary>
    public const string FX_BOMB_BITE_GLOW = "FxBombBiteGlow";

    /// <summary>Every constant above, in order (names repeat where constants share a template).</summary>
    public static readonly string[] All =
    [
        FX_SPACE_BACKGROUND_STARS,
        FX_COLLISION_WALL,
        FX_STAR_CONSTELLATION_S,
        FX_STAR_CONSTELLATION_M,
        FX_STAR_CONSTELLATION_START,
        FX_DEFAULT_EXPLOSION,
        FX_GREEN_BOMB_EXPLOSION,
        FX_VIOLET_BOMB_EXPLOSION,
        FX_STANDART_BOMB_TRAIL,
        FX_TRIO_BOMB_TRAIL,
        FX_TRIO_BOMB_PART_TRAIL,
        FX_VIOLET_BOMB_TRAIL,
        FX_TRAIL_VIOLET_BOMB_AIR_TRAIL,
        FX_BOMB_BURNING_WICK,
        FX_TRIO_BOMB_PARTING,
        FX_JOINT_RUNNING_FIRE,
        FX_BOOSTER_EXPLOSION,
        FX_BLUE_BOMB_EXPLOSION,
        FX_BLUE_BOMB_IDLE_UI,
        FX_BLUE_BOMB_IDLE,
        FX_BLUE_BOMB_IDLE_BUBBLE,
        FX_BLUE_BOMB_TRAIL,
        FX_TRIANGLE_EXPLOSION,
        FX_SMALL_GREEN_BOMB_INSIDE,
        FX_SMALL_GREEN_BOMB_INJECTION,
        FX_FALLING_STAR_LEFT,
        FX_FALLING_STAR_RIGHT,
        FX_UNDER_GLOW,
        FX_PROGRESS_LINE_FILLED,
        FX_BIG_BOMB_INJECTION,
        FX_BUBBLE_APPEARING,
        FX_GEM_TRAIL,
        FX_TRANSITION_TO_MENU,
        FX_TRANSITION_TO_GAME,
        FX_BOOSTER_TRAIL,
        FX_ADDITIONAL_BOMB_TRAIL,
        FX_BOOSTER_RECIVE_UI,
        FX_UNDER_ANNOUNCER_UI_FX,
        FX_UNDER_HARD_ANNOUNCER_FX,
        FX_BLUE_BOMB_IDLE_POPUP,
        FX_RED_BOMB_IDLE_POPUP,
        FX_RED_BOMB_IDLE_SCREEN,
        FX_COLLISION_WALL_BLUE,
        FX_ROCKET_EXPLOSION,
        FX_ROCKET_TRAIL,
        FX_RESULT_FILL_SMALL_CIRCLE,
        FX_RESULT_FILL_FULL,
        FX_SHOP_BUNDLE_1,
        FX_SHOP_BUNDLE_2,
        FX_SHOP_BUNDLE_3,
        FX_CHEST_SHINE_POPUP,
        FX_CHEST_SHINE_SCREEN,
        FX_COLLISION_WALL_VIOLET_BOMB,
        FX_COLLISION_WALL_GREEN,
        FX_TELEPORT_OUT_BLUE,
        FX_TELEPORT_OUT_RED,
        FX_TELEPORT_OUT_GREEN,
        FX_OBSTACLE_SLIME,
        FX_STICKY_OBSTACLE_BOMB_COLLISION,
        FX_RESULT_COMPLETE_TRIANGLES,
        FX_FREE_LIVES_POPUP,
        FX_POPUP_VIOLLET_BOMB,
        FX_POPUP_ROCKET,
        FX_PORTAL_ENTER,
        FX_STAR_FLY,
        FX_BACK_IN_GAME_STARS_FRONT,
        FX_BACK_IN_GAME_STARS_MIDDLE,
        FX_BACK_IN_GAME_START_FRONT_SMALL,
        FX_SMALL_STARS,
        FX_STAR_BLUE_SHINE_IDLE,
        FX_STAR_BLUE_START,
        FX_STAR_RED_SHINE_IDLE,
        FX_STAR_RED_START,
        FX_STARS_GLOBAL_MAP_BACK,
        FX_MAP_STARS_FRONT,
        FX_MAP_STARS_MIDDLE,
        FX_MAP_STARS_FRONT_SMALL,
        FX_MAP_CURRENT_STAR,
        FX_STAR_WHITE_SHINE_IDLE,
        FX_STAR_WHITE_START,
        FX_STAR_YELLOW_SHINE_IDLE,
        FX_STAR_YELLOW_START,
        FX_WARP,
        FX_WARP_OUT,
        FX_STAR_PASSIVE,
        FX_STAR_PASSIVE_2,
        FX_TRANSFORM_STAR_IN_MESH,
        FX_MESH_STAR_WIN,
        FX_STAR_APPEAR_RED,
        FX_STAR_APPEAR_WHITE,
        FX_STAR_APPEAR_YELLOW,
        FX_STAR_APPEAR_BLUE,
        FX_SMALL_STAR_IDLE_BLUE,
        FX_SMALL_STAR_IDLE_PINK,
        FX_SMALL_STAR_IDLE_YELLOW,
        FX_BIG_STAR_IDLE_BLUE,
        FX_BIG_STAR_IDLE_RED,
        FX_BIG_STAR_IDLE_WHITE,
        FX_BIG_STAR_IDLE_YELLOW,
        FX_SAVE_PROGRESS_POPUP,
        FX_FREE_GEMS_POPUP,
        FX_RATE_US_POPUP,
        FX_STARS_MESH_BLUE,
        FX_STARS_MESH_RED,
        FX_STARS_MESH_YELLOW,
        FX_STARS_MESH_WHITE,
        FX_CONSTELLATION_COMPLETE_BACK,
        FX_CONSTELLATION_COMPLETE_LINE,
        FX_WARP_IN_MAP,
        FX_WARP_OUT_MAP,
        FX_MAP_CONSTELLATION_SPLASH,
        FX_PREMIUM_BOMB_EXPLOSION,
        FX_PREMIUM_BOMB_TRAIL,
        FX_BOMB_BITE_GLOW,
    ];
}
