/*
 * Holds one shared size limit: 64 * 1024 = 65,536.
 */
namespace FruitRails.Server.Tests.Support;

public static class RequestBodySize
{
    public const int Limit = 64 * 1024;
}
