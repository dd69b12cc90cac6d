using System.Text.Json.Serialization;

namespace FruitRails.Protocol.Messages;

/// <summary>Source-generated JSON metadata for every server record: compact, fields by exact name, case-sensitive.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    PropertyNameCaseInsensitive = false,
    NumberHandling = JsonNumberHandling.Strict,
    Converters = [typeof(EmptyForNullStringConverter)])]
[JsonSerializable(typeof(LoginInfoReq))]
[JsonSerializable(typeof(LoginInfoResp))]
[JsonSerializable(typeof(LoadSnapshotReq))]
[JsonSerializable(typeof(LoadSnapshotResp))]
[JsonSerializable(typeof(UploadSnapshotReq))]
[JsonSerializable(typeof(UploadSnapshotResp))]
[JsonSerializable(typeof(SubmitScoreReq))]
[JsonSerializable(typeof(SubmitScoreResp))]
[JsonSerializable(typeof(LeaderBoardReq))]
[JsonSerializable(typeof(LeaderBoardResp))]
[JsonSerializable(typeof(ReportDataReq))]
[JsonSerializable(typeof(ReportDataResp))]
[JsonSerializable(typeof(FetchUrlReq))]
[JsonSerializable(typeof(FetchUrlResp))]
[JsonSerializable(typeof(SubmitReplayReq))]
[JsonSerializable(typeof(SubmitReplayResp))]
[JsonSerializable(typeof(RankList))]
[JsonSerializable(typeof(RankItem))]
[JsonSerializable(typeof(GoogleLoginInfo))]
public sealed partial class ProtocolJsonContext : JsonSerializerContext
{
}
