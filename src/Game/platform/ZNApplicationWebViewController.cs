using Prismfall.UI;

namespace Prismfall.Platform;

public static class ZNApplicationWebViewController
{
    /// <summary>Opens the address in the system's browser when it is a plain http or https address; the title is not used.</summary>
    public static bool ShowUrlInApplication(string url, string title)
    {
        _ = title;
        return ExternalLinks.TryOpen(url);
    }
}
