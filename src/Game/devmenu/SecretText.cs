namespace Prismfall.Devmenu;

/// <summary>How the developer panels show a key or a token: whether it is set, never its characters.</summary>
public static class SecretText
{
    public const string NotSet = "(not set)";
    public const string Set = "********";

    public static string Masked(string? secret) => string.IsNullOrEmpty(secret) ? NotSet : Set;
}
