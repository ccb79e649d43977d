/*
 * Holds the fixed strings that analytics events are built from, plus the counts that go with the
 * numbered milestone events. Nothing is sent from here: callers pick an event name from one group
 * and combine it with parameter names and values from others. BuyBombPopup, for example, joins a
 * bomb type with a postfix from Value to name the action it reports. The strings are what reaches
 * the receiving side, so changing one splits its data from what was collected before, while
 * renaming a constant changes nothing there.
 */
namespace Prismfall.Economy;

/// <summary>The analytics vocabulary: event names, parameter names and values, by group.</summary>
public static class AnalyticsKeys
{
    /// <summary>Acquisition: sessions, milestones, retention.</summary>
    public static class UA
    {
        public const string SESSION = "session";
        /// <summary>
        /// The constant's name has an extra S that the text lacks; the text is what counts when
        /// matching reports.
        /// </summary>
        public const string APPSFLYERS_ID_DID_FETCH = "appsflyer_id_did_fetch";
        /// <summary>
        /// This and the other prefixes end in an underscore so that a number can follow directly:
        /// with 3 it gives "sessions_count_3".
        /// </summary>
        public const string SESSIONS_COUNT_PREFIX = "sessions_count_";
        public const string MATCHES_COUNT_PREFIX = "matches_count_";
        public const string RETENTION_PREFIX = "retention_";

        /// <summary>
        /// A list cannot be a const, so these are static readonly and typed as read-only lists,
        /// which offer callers no way to add or replace a number. The numbers are milestones with
        /// uneven gaps, so a count of 4 is not among them.
        /// </summary>
        public static readonly IReadOnlyList<int> SESSIONS_COUNT_EVENT_NUMBERS = [3, 10, 15, 20, 30];
        public static readonly IReadOnlyList<int> MATCHES_COUNT_EVENT_NUMBERS = [1, 3, 7, 15, 30, 60, 80, 100];
        /// <summary>
        /// Days 1 and 2 are the whole list; with the retention prefix they give "retention_1" and
        /// "retention_2".
        /// </summary>
        public static readonly IReadOnlyList<int> RETENTION_DAYS_EVENT_NUMBERS = [1, 2];
    }

    public static class Ingame
    {
        public const string EARN_INGAME_CURRENCY = "earn_ingame_currency";
        public const string SPEND_INGAME_CURRENCY = "spend_ingame_currency";
        public const string MATCH_START = "match_start";
        public const string BOMBS_AMOUNT_SPEND = "bombs_amount_spend";
        public const string MATCH_FINISH = "match_finish";
        public const string BOMB_IN_PICTURE = "bomb_in_picture";
        public const string GEM_IN_PICTURE = "gem_in_picture";
        public const string GLOBAL_MAP_ENTER = "global_map_enter";
        public const string GLOBAL_MAP_CLOSE = "global_map_close";
        public const string UNLOCK_CONTENT = "unlock_content";
        public const string AFTER_MATCH_ACTION = "after_match_action";
        public const string SETTINGS_CHANGE = "settings_change";
        public const string PAUSE_SETTINGS = "pause_settings";
        public const string RATE_US_TRY = "rate_us_try";
        public const string RATE_US_CLICK = "rate_us_click";
        public const string POPUP_SHOW = "popup_show";
        public const string POPUP_SKIP = "popup_skip";
        public const string POPUP_DONE = "popup_done";
        public const string EXTRA_BONUS_ENTER = "extra_bonus_enter";
        public const string EXTRA_BONUS_CLAIM = "extra_bonus_claim";
    }

    public static class Menu
    {
        public const string BANK_ENTER = "bank_enter";
        public const string BANK_SKIP = "bank_skip";
        public const string BANK_DONE = "bank_done";
        public const string SETTINGS_ENTER = "settings_enter";
    }

    public static class DailyMissions
    {
        public const string DAILY_BONUS = "daily_bonus";
    }

    public static class GDPR
    {
        /// <summary>
        /// The text speaks of terms of use in the settings popup, while the constant's name also
        /// covers privacy; search reports by the text.
        /// </summary>
        public const string TERMS_AND_PRIVACY_SETTINGS_CLICK = "settings_popup_terms_of_use_click";
    }

    /// <summary>
    /// Parameter names, the left side of a name and value pair. They are kept apart from Value
    /// because a word may look alike in both roles, as "settings" here and "sound" there.
    /// </summary>
    public static class Param
    {
        public const string LEVEL_NAME = "level_name";
        public const string MATCH_NUMBER = "match_number";
        public const string SESSION_NUMBER = "session_number";
        public const string MINUTES_IN_GAME = "minutes_in_game";
        public const string FINISH_TYPE = "finish_type";
        /// <summary>
        /// The text is the short "move_nm", unlike "match_number" and "session_number"; spelling it
        /// out would create a different parameter.
        /// </summary>
        public const string MOVE_NUMBER = "move_nm";
        public const string AMOUNT_OF = "amount_of";
        public const string BOMB_TYPE = "bomb_type";
        public const string POPUP_TYPE = "popup_type";
        public const string VALUE = "value";
        public const string STATE = "state";
        public const string SETTINGS = "settings";
        public const string BUTTON = "button";
        public const string CONTENT_TYPE = "content_type";
        public const string NUMBER = "number";
        public const string CURRENCY_AMOUNT = "currency_amount";
        public const string INTERNET = "internet";
        public const string PLACEMENT = "placement";
        public const string SET_OPTION = "set_option";
        public const string TYPE = "type";
        public const string CONTENT_NAME = "content_name";
        public const string APPSFLYER_ID = "appsflyer_id";
        public const string PRODUCT_ID = "product_id";
    }

    public static class Value
    {
        public const string WIN = "win";
        public const string LOSE = "lose";
        public const string SOUND = "sound";
        public const string MUSIC = "music";
        public const string TAPTIC = "taptic";
        /// <summary>
        /// Switch states are plain lower-case words, not booleans, so a caller has to map true and
        /// false to them itself.
        /// </summary>
        public const string ON = "on";
        public const string OFF = "off";
        public const string YES = "yes";
        public const string NO = "no";
        /// <summary>
        /// Follows the bomb type's enum name without a separator of its own, since the underscore
        /// is already included. Renaming a BombType member therefore changes the reported text as
        /// well.
        /// </summary>
        public const string BUY_BOMB_BUY_POSTFIX = "_buy";
        public const string BUY_BOMB_DISCARD_POSTFIX = "_discard";
        public const string BLACK_HOLE_LEVEL_POSTFIX = "_bh";
    }

    public static class Buttons
    {
        public const string REPLAY = "replay";
        public const string NEXT_LEVEL = "next_level";
        public const string MAP_BUTTON = "map_button";
        public const string SETTINGS_BUTTON = "settings_button";
        public const string SHOP_BUTTON = "shop_button";
        /// <summary>
        /// The only button here whose constant lacks the suffix its text has: RATE stands for
        /// "rate_button".
        /// </summary>
        public const string RATE = "rate_button";
    }
}
