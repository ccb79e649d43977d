/*
 * Ties an idfa to a userId and appId; all start empty, not null.
 */
namespace Prismfall.Platform.Privacy;

[Serializable]
public sealed class AddIDFAMessage
{
    public string appId = string.Empty;
    public string idfa = string.Empty;
    public string userId = string.Empty;
}
