/*
 * Groups fixed texts into percent-wrapped tags and ^C colour marks. They are const, so their
 * values are compiled into the code that uses them, and another assembly must be rebuilt to see a
 * change.
 */
namespace Prismfall.Framework;

/// <summary>Constant texts shared by the interface code.</summary>
public static class Constants
{
    /// <summary>
    /// No tag is contained in another, so replacing one in a text leaves the others whole.
    /// </summary>
    public static class LocalizationTags
    {
        public const string LINE = "%tag_line%";
        public const string COMMA = "%tag_comma%";
        public const string USER = "%tag_user%";
        public const string TARGET = "%tag_target%";
        public const string TYPE = "%tag_type%";
        public const string KEY = "%tag_key%";
        public const string NUMBER = "%tag_number%";
        public const string START_COLOR = "%tag_start_color%";
        public const string END_COLOR = "%tag_end_color%";
    }

    /// <summary>
    /// Each mark is ^C and eight hex digits; GRAY and LIGHT_GRAY_SECOND_VERSION differ only in the
    /// last two.
    /// </summary>
    public static class TextColorTags
    {
        public const string GRAY = "^C666666FF";
        public const string GREEN = "^C64B804FF";
        public const string BLUE = "^C0EB0EAFF";
        public const string YELLOW = "^CFFFF00FF";
        public const string LIGHT_GRAY = "^CBBBBBBFF";
        public const string LIGHT_GREEN = "^C439A04AA";
        public const string LIGHT_GRAY_SECOND_VERSION = "^C666666AA";
        public const string LIGHT_BLUE_SECOND_VERSION = "^C0EB0EAAA";
        public const string PERKS_DESK_GRAY = "^C5778A6FF";
        public const string WHITE = "^CFFFFFFFF";
    }
}
