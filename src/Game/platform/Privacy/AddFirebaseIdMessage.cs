/*
 * Pairs a firebaseId with a userId for serialization; both start empty, not null.
 */
namespace Prismfall.Platform.Privacy;

[Serializable]
public sealed class AddFirebaseIdMessage
{
    public string firebaseId = string.Empty;
    public string userId = string.Empty;
}
