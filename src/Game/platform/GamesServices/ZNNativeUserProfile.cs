/*
 * Carries a player's profile from JSON to ZNUserProfileGPGS.CopyFields, which reads only id and
 * displayName. A default value has null texts, so readers must allow for null.
 */
using System.Globalization;

namespace Prismfall.Platform.GamesServices;

/// <summary>A player as the games service sends it.</summary>
[Serializable]
public struct ZNNativeUserProfile
{
    public string id;
    public string name;
    public string displayName;
    public string title;
    public string iconImageUri;
    public string hiResImageUri;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[ZNNativeUserProfile] id = {0}, name = {1}, displayName = {2}, title = {3}, iconImageUrl = {4}, hiResImageUrl = {5}",
        id, name, displayName, title, iconImageUri, hiResImageUri);
}
