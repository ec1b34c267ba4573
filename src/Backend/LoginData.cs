/*
 * Holds the credentials for one login as immutable records, one per kind of identity, behind a
 * common interface whose Type tells a consumer which kind it was given. Type is computed from the
 * record's class and has no backing field, so it takes no part in record equality. Records that
 * carry a password, token or ticket replace the generated ToString, which would print the public
 * properties in full. The last type is the other side of this: a linked identity read from an
 * account, not one to log in with.
 */
namespace Qor.PlayFabPhotonPlugin;

/// <summary>One identity to log in with, of its own kind.</summary>
public interface LoginData
{
    AccountType Type { get; }
}

public sealed record AndroidDeviceLoginData(string deviceID) : LoginData
{
    public AccountType Type => AccountType.AndroidDeviceID;
}

public sealed record CustomIDLoginData(string customID) : LoginData
{
    public AccountType Type => AccountType.CustomID;

    // The id is the account's only credential: it never appears in a printed record.
    public override string ToString() => $"CustomIDLoginData {{ customID = {PlayFabHelper.MaskSecret(customID)} }}";
}

/// <summary>
/// The text leaves the password out and masks the email; a property added here appears in it only
/// if written in by hand.
/// </summary>
public sealed record EmailAddressLoginData(string email, string password) : LoginData
{
    public AccountType Type => AccountType.EmailAddress;

    public override string ToString() => $"EmailAddressLoginData {{ email = {PlayFabHelper.MaskEmail(email)} }}";
}

public sealed record FacebookLoginData(string accessToken) : LoginData
{
    public AccountType Type => AccountType.Facebook;

    public override string ToString() => "FacebookLoginData";
}

public sealed record GameCenterLoginData(string playerID) : LoginData
{
    public AccountType Type => AccountType.GameCenter;
}

public sealed record GoogleAccountLoginData(string accessToken) : LoginData
{
    public AccountType Type => AccountType.GoogleAccount;

    public override string ToString() => "GoogleAccountLoginData";
}

public sealed record IOSDeviceLoginData(string deviceID) : LoginData
{
    public AccountType Type => AccountType.IOSDeviceID;
}

public sealed record KongregateLoginData(string kongregateID, string authTicket) : LoginData
{
    public AccountType Type => AccountType.Kongregate;

    /// <summary>
    /// The ticket is left out of the text; the id is printed as it is.
    /// </summary>
    public override string ToString() => $"KongregateLoginData {{ kongregateID = {kongregateID} }}";
}

public sealed record PlayFabLoginData(string userName, string password) : LoginData
{
    public AccountType Type => AccountType.PlayFab;

    public override string ToString() => $"PlayFabLoginData {{ userName = {userName} }}";
}

/// <summary>
/// The ticket is the only datum, so the text is just the type's name.
/// </summary>
public sealed record SteamLoginData(string steamTicket) : LoginData
{
    public AccountType Type => AccountType.Steam;

    public override string ToString() => "SteamLoginData";
}

public sealed record TwitchLoginData(string accessToken) : LoginData
{
    public AccountType Type => AccountType.Twitch;

    public override string ToString() => "TwitchLoginData";
}

/// <summary>The Facebook identity linked to the back-end account.</summary>
public readonly record struct FacebookInfo(string facebookID, string facebookFullName) : AccountInfo
{
    public AccountType Type => AccountType.Facebook;
}
