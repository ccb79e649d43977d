namespace Prismfall.Platform.Privacy;

/// <summary>The body of the agreement: the player's record with the privacy backend.</summary>
[Serializable]
public sealed class AcceptMessage
{
    public string appId = string.Empty;
    public string idfa = string.Empty;
    public string idfv = string.Empty;
    public string osType = string.Empty;
    public bool targeting;
}
