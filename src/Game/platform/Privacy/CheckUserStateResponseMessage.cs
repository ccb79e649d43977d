namespace Prismfall.Platform.Privacy;

/// <summary>The answer to the status check; an answer without <see cref="userStatus"/> is no answer.</summary>
[Serializable]
public sealed class CheckUserStateResponseMessage
{
    public bool targeting;
    public string? userStatus;
}
