using FruitRails.Server.Identity;
using FruitRails.Server.Limits;

namespace FruitRails.Server.Api;

/// <summary>Who sent a request: the client address (as shown in logs and as the limits' key) and the bearer token of its Authorization header.</summary>
public sealed record RequestIdentity(string Address, string AddressKey, string? BearerToken)
{
    public static RequestIdentity From(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        System.Net.IPAddress? remote = context.Connection.RemoteIpAddress;
        return new RequestIdentity(
            remote?.ToString() ?? "unknown",
            ClientAddress.Key(remote),
            LoginTokens.FromAuthorizationHeader(context.Request.Headers.Authorization.ToString()));
    }

    /// <summary>
    /// The token a request presents. The header alone is enough; a non-empty body member must equal it. Where the
    /// base record has a login token member (<paramref name="memberAlone"/>), the member alone is enough too.
    /// </summary>
    public PresentedToken Present(string? member, bool memberAlone)
    {
        if (string.IsNullOrEmpty(member))
        {
            return new PresentedToken(BearerToken, false);
        }
        if (BearerToken is null)
        {
            return memberAlone ? new PresentedToken(member, false) : new PresentedToken(null, true);
        }
        return string.Equals(member, BearerToken, StringComparison.Ordinal)
            ? new PresentedToken(member, false)
            : new PresentedToken(null, true);
    }
}
