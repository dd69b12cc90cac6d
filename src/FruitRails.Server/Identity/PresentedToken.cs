namespace FruitRails.Server.Identity;

/// <summary>The login token a request presents; <see cref="Disagree"/> when the header and the body member name different ones.</summary>
public readonly record struct PresentedToken(string? Token, bool Disagree);
