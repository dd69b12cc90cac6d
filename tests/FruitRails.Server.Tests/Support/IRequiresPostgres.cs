namespace FruitRails.Server.Tests.Support;

/// <summary>Marks a test class whose <see cref="StoreFactAttribute"/> tests skip when no PostgreSQL is given.</summary>
public interface IRequiresPostgres
{
}
