using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop's identity for the services: a random id made once per installation and kept in the stored settings,
/// never anything read from the hardware.
/// </summary>
public static class DesktopDevice
{
    public const string InstallIdKey = "desktop_install_id";

    public static string InstallId
    {
        get
        {
            var id = CustomPlayerPrefs.GetString(InstallIdKey, string.Empty);
            if (IsWellFormed(id)) return id;
            id = NewId();
            CustomPlayerPrefs.SetString(InstallIdKey, id, true);
            return id;
        }
    }

    // 128 random bits in the usual 8-4-4-4-12 form, from the game's one random source.
    private static string NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)GameRandom.Range(0, 256);
        var hex = Convert.ToHexString(bytes).ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}");
    }

    private static bool IsWellFormed(string id) => id.Length == 36 && Guid.TryParseExact(id, "D", out _);
}
