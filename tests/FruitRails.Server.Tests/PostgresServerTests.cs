/*
 * Runs the inherited server suite against PostgreSQL, with the backend fixture handed to the base.
 */
using FruitRails.Server.Tests.Support;

namespace FruitRails.Server.Tests;

public sealed class PostgresServerTests : ServerSuite<PostgresBackend>, IRequiresPostgres
{
    public PostgresServerTests(PostgresBackend backend)
        : base(backend)
    {
    }
}
