using FruitRails.Server.Identity;

namespace FruitRails.Server.Api;

/// <summary>Who sent a request: the client address and the bearer token of its Authorization header.</summary>
public sealed record RequestIdentity(string Address, string? BearerToken)
{
    public static RequestIdentity From(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return new RequestIdentity(
            context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
            LoginTokens.FromAuthorizationHeader(context.Request.Headers.Authorization.ToString()));
    }

    /// <summary>For acting requests: the token only when the record member and the header both carry the same one.</summary>
    public string? BothTokens(string? member)
    {
        return !string.IsNullOrEmpty(member) && string.Equals(member, BearerToken, StringComparison.Ordinal) ? member : null;
    }

    /// <summary>For the login confirmation: the token of the header or the member; null when they disagree.</summary>
    public string? EitherToken(string? member)
    {
        if (string.IsNullOrEmpty(member))
        {
            return BearerToken;
        }
        return BearerToken is null || string.Equals(member, BearerToken, StringComparison.Ordinal) ? member : null;
    }
}
