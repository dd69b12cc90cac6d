namespace FruitRails.Server.Configuration;

/// <summary>Settings of section "FetchUrl": the address the fetch-address function answers.</summary>
public sealed class FetchUrlOptions
{
    public const string SectionName = "FetchUrl";

    public string Address { get; set; } = string.Empty;
}
