namespace FruitRails.Server.Tests.Support;

/// <summary>How a request presents (or fails to present) the login token of the id it acts for.</summary>
public enum TokenPresentation
{
    Nothing,
    HeaderOnly,
    MemberOnly,
    WrongToken,
    OtherIdsToken,
    HeaderAndMemberDisagree,
}
