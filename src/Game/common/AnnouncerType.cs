/*
 * Identifies announcer messages by fixed explicit numbers, with None as the zero default.
 */
namespace Prismfall.Common;

public enum AnnouncerType
{
    None = 0, YouGotIt = 1, SuperB = 2, Perfect = 3, Outstanding = 4, Excelent = 5, Wow = 6, Wonderful = 7,
    Delightful = 8, Impressive = 9, Splendid = 10, HardLevel = 11,
}
