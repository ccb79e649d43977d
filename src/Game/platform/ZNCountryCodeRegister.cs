/*
 * Answers one fixed country code, without asking device or service.
 */
namespace Prismfall.Platform;

public static class ZNCountryCodeRegister
{
    public static string LocalPlayerCountryCode => "BY";
}
