/*
 * Runs the inherited tests on SQLite, with the backend supplied by xUnit.
 */
using FruitRails.Server.Tests.Support;

namespace FruitRails.Server.Tests;

public sealed class SqliteServerTests : ServerSuite<SqliteBackend>
{
    public SqliteServerTests(SqliteBackend backend)
        : base(backend)
    {
    }
}
