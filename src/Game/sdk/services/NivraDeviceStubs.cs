using TinyDiner.Engine;

namespace NivraSdk;

/// <summary>
/// The device's picture gallery. The desktop game has none: saving only checks that a picture
/// was given, opening does nothing.
/// </summary>
public sealed class NivraGallery : SingleInstance<NivraGallery>
{
    protected override bool KeepAcrossLoads => true;

    public bool SavePicture(Picture picture, string name) => picture != null;

    public void OpenPicture(Action<Picture> onPicked) { }
}

/// <summary>
/// A social-network login that is present but inert on the desktop: logging in always fails,
/// logging out succeeds, there is no user, picture, record or friend list.
/// </summary>
public sealed class NivraSocialLogin : SingleInstance<NivraSocialLogin>
{
    protected override bool KeepAcrossLoads => true;

    /// <summary>Hears each log-in (true: logged in) and log-out (true: logged out) result.</summary>
    public event Action<bool> OnLoginResult, OnLogoutResult;

    public bool initialised;

    public void Init() => initialised = true;

    public void LogIn() => OnLoginResult?.Invoke(false);

    public void LogOut() => OnLogoutResult?.Invoke(true);

    public void GetAvatar(Action<Picture> callback) => callback?.Invoke(null);

    public void GetFriendPicture(string friendId, Action<Picture> callback) => callback?.Invoke(null);

    public void GetOwnData() { }

    public void GetFriends() { }

    public string GetPlayerRecord() => "";

    public string UserId() => "";

    public bool IsLoggedIn() => false;

    /// <summary>No login service is reachable, so this answers false even after <see cref="Init"/>.</summary>
    public bool IsInitialized() => false;
}
