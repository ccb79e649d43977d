namespace Prismfall.Platform.Privacy;

/// <summary>The answer to the agreement; only <see cref="id"/>, the player's id at the backend, is used.</summary>
[Serializable]
public sealed class AcceptResponseMessage
{
    public string appId = string.Empty;
    public string? id;
    public string idfv = string.Empty;
    public string status = string.Empty;
    public bool targeting;
}
