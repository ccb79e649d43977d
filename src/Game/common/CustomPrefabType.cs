/*
 * Gives each kind of custom prefab, from labels and frames to hints and trails, a fixed explicit
 * number, with None as the zero default.
 */
namespace Prismfall.Common;

public enum CustomPrefabType
{
    None = 0, TutorialFinger = 1, PreviewButton = 2, PreviewFrames = 3, NewLabel = 4, PremiumLabel = 5, VideoLabel = 6,
    SocialLabel = 7, DeleteArtwork = 8, GemsLabel = 9, ButtonWaiter = 10, PopupMessage = 11, NoWorksMessage = 12,
    PolygonGlare = 13, PolygonGlow = 14, Tutorial = 15, Announcer = 16, CategoryFrame = 17, CategoryCaption = 18,
    PackCaptionContainer = 19, BundleFrame = 20, GemsHint = 21, FloatingText = 22, Trail = 23, GoldenAimDot = 24,
}
