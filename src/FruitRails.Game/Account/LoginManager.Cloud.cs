using FruitRails.Game.Config;
using FruitRails.Game.Net;

namespace FruitRails.Game.Account;

public abstract partial class LoginManager
{
    /// <summary>The server this session talks to; tokens are kept per server address.</summary>
    public string ServerAddress => ServerSettings.For(Runtime).ServerUrl;

    /// <summary>
    /// This device's token (or not yet confirmed secret) for the id on the current server, empty when there is none.
    /// A profile file holding a token for no named server (written before tokens were kept per server) gives it to
    /// the current one.
    /// </summary>
    public string TokenFor(string userId)
    {
        string token = LoginTokenStore.Get(Runtime.Preferences, ServerAddress, userId);
        if (token.Length > 0 || !File.Exists(ProfilePath(userId)))
        {
            return token;
        }
        if (ReadProfileFile(ProfilePath(userId)) is { mLoginToken.Length: > 0 } stored && stored.mUserId == userId
            && (stored.mServerUrl.Length == 0 || LoginTokenStore.ServerKey(stored.mServerUrl) == LoginTokenStore.ServerKey(ServerAddress)))
        {
            LoginTokenStore.Set(Runtime.Preferences, ServerAddress, userId, stored.mLoginToken);
            return stored.mLoginToken;
        }
        return "";
    }

    /// <summary>The token to act for the id with, or null while the server has not confirmed it this session.</summary>
    public abstract string? ActingToken(string userId);

    /// <summary>A score submission could not go out: the best total is sent once the server is reached.</summary>
    public abstract void ScoreWaits();

    /// <summary>How a score submission ended.</summary>
    public abstract void ScoreAnswered(PostOutcome outcome);

    /// <summary>A level has ended (its result already stored and its upload asked for).</summary>
    protected virtual void OnLevelEnded()
    {
    }

    /// <summary>The login token of the current player (the preferences user) on the current server, empty when none is known.</summary>
    public string CurrentLoginToken() => TokenFor(Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, ""));
}
