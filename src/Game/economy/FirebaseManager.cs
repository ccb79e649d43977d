using Prismfall.Framework;
using Prismfall.Platform;

namespace Prismfall.Economy;

/// <summary>
/// Remote settings by key, read anew at every use so a value that changes while the game runs takes effect at the
/// next read. The defaults are the authored table of the analytics service's settings; this facade holds no values.
/// </summary>
public sealed class FirebaseManager : SingletonMonoBehaviour<FirebaseManager>
{
    public static int GetRemoteSettingsInt(string key) => ZNFirebaseManager.GetRemoteSettingsInt(key);

    public static float GetRemoteSettingsFloat(string key) => ZNFirebaseManager.GetRemoteSettingsFloat(key);

    public static string GetRemoteSettingsString(string key) => ZNFirebaseManager.GetRemoteSettingsString(key);

    /// <summary>The authored default of the key, empty text when the table has none.</summary>
    public static string GetLocalSettingsString(string key) => ZNFirebaseSettings.GetDefaultValue(key);
}
