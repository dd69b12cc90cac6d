namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "Storage".</summary>
public sealed class StorageOptions
{
    public const string SectionName = "Storage";

    /// <summary>"sqlite" (default, embedded) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>Provider connection string; for SQLite empty means a file in <see cref="DataFolder"/>.</summary>
    public string? ConnectionString { get; set; }

    /// <summary>The server's data folder; empty means the per-user default.</summary>
    public string? DataFolder { get; set; }
}
