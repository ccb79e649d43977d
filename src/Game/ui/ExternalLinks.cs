using System.Diagnostics;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// Opens web addresses in the system's browser. Only absolute http and https addresses are handed on, to the
/// system's opener as one argument and with no shell between, so an address can never run anything; anything else
/// is refused with a log line.
/// </summary>
public static class ExternalLinks
{
    /// <summary>Takes the place of the system's opener (tests); null opens for real.</summary>
    public static Action<string>? OpenOverride { get; set; }

    /// <summary>An absolute http or https address with nothing in it that a shell or an opener could read as more.</summary>
    public static bool IsOpenableAddress(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '\'' or '`' or '<' or '>' or '\\') return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>Opens the address when it is openable; false (with a log line) when it is refused or the opener fails.</summary>
    public static bool TryOpen(string? address) => TryOpen(address, false);

    /// <summary>As <see cref="TryOpen(string?)"/>; a private address (one that carries a token) is never written to the log.</summary>
    public static bool TryOpen(string? address, bool isPrivate)
    {
        string shown = isPrivate ? "(private)" : address ?? string.Empty;
        if (!IsOpenableAddress(address))
        {
            CustomDebug.LogWarning($"Refused to open the address '{shown}': only absolute http or https addresses are opened");
            return false;
        }
        if (OpenOverride is { } open)
        {
            open(address!);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            start.ArgumentList.Add(address!);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e)
        {
            CustomDebug.LogWarning($"Could not open the address '{shown}': {e.Message}");
            return false;
        }
    }

    private static string Opener()
    {
        if (OperatingSystem.IsWindows()) return "rundll32";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }
}
