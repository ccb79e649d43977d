/*
 * Holds a player's basic data; ZNLocalUserGPGS inherits it and refills it through CopyFields at
 * sign-in.
 */
namespace Prismfall.Platform.GamesServices;

/// <summary>A player of the games service.</summary>
public class ZNUserProfileGPGS
{
    protected string _id = string.Empty;
    protected string _userName = string.Empty;
    protected bool _isFriend;
    protected object? _image;

    public ZNUserProfileGPGS() { }

    public ZNUserProfileGPGS(ZNNativeUserProfile profile) => CopyFields(profile);

    public string id => _id;
    public string userName => _userName;
    public object? image => _image;
    public bool isFriend => _isFriend;
    /// <summary>Always the first state.</summary>
    public int state => 0;

    public void CopyFields(ZNNativeUserProfile profile)
    {
        // A null text becomes empty and overwrites the earlier value. userName is taken from
        // displayName, not from the profile's name.
        _id = profile.id ?? string.Empty;
        _userName = profile.displayName ?? string.Empty;
    }
}
