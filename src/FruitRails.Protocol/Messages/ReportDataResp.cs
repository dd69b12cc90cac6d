namespace FruitRails.Protocol.Messages;

/// <summary>Usage report answer. Members are written in declaration order.</summary>
public sealed class ReportDataResp
{
    /// <summary>0 once the report is stored; otherwise one of <see cref="ServerErrorCodes"/>.</summary>
    public int errCode;

    /// <summary>Human-readable outcome.</summary>
    public string? msg;
}
