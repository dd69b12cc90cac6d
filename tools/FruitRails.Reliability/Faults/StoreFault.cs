namespace FruitRails.Reliability.Faults;

/// <summary>The ways the server's store goes away under load.</summary>
public enum StoreFault
{
    /// <summary>The PostgreSQL server is stopped, then started again.</summary>
    PostgresStopped,

    /// <summary>The SQLite folder and files become immutable (read-only even for root).</summary>
    SqliteReadOnly,

    /// <summary>The small file system that holds the SQLite file fills up.</summary>
    SqliteDiskFull,
}
