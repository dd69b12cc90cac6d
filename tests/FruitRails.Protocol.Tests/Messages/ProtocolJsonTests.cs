/*
 * Fixes the JSON form of the protocol records and of the enciphered request bodies made from it.
 * Records are written and compared with exact strings, then reading is tried with tolerated and
 * with refused input. The body tests send a record through ToRequestBody and FromRequestBody with
 * one shared key, which ties ProtocolJson to EncryptionHelper. A last test covers how a server
 * function is named in its address.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FruitRails.Protocol.Messages;
using Xunit;

namespace FruitRails.Protocol.Tests.Messages;

public class ProtocolJsonTests
{
    private static readonly byte[] s_key = Encoding.ASCII.GetBytes(EncryptionHelper.DefaultKeyText);

    public static TheoryData<object, string> WireForms => new()
    {
        { new LeaderBoardReq { funcName = "loadLeaderBoard", id = "u1" }, """{"funcName":"loadLeaderBoard","type":0,"id":"u1","score":0,"date":""}""" },
        { new LeaderBoardReq { funcName = "loadLeaderBoard", type = 2, id = "u1", date = "2026-12-25" }, """{"funcName":"loadLeaderBoard","type":2,"id":"u1","score":0,"date":"2026-12-25"}""" },
        {
            new SubmitScoreReq { funcName = "submitScore", id = "u1", name = "Ann", loginToken = "t", totalScore = 9_000_000_000, loginMode = 7 },
            """{"funcName":"submitScore","id":"u1","name":"Ann","loginToken":"t","totalScore":9000000000,"loginMode":7,"type":0}"""
        },
        {
            new LoginInfoReq { funcName = "loginConfirm", id = "YK:_1", name = "用户", loginMode = 7, loginToken = "", createTime = -1, lastLoginTime = 1700000000 },
            """{"funcName":"loginConfirm","id":"YK:_1","name":"\u7528\u6237","loginMode":7,"loginToken":"","createTime":-1,"lastLoginTime":1700000000}"""
        },
        // Absent texts are written as "" the way the peer's JSON utility writes them.
        { new LoadSnapshotReq { funcName = "downloadSnapshot" }, """{"funcName":"downloadSnapshot","id":"","loginToken":""}""" },
        { new UploadSnapshotReq { funcName = "uploadSnapshot", id = "u", snapShot = "QUJD", loginMode = 1, loginToken = "t" }, """{"funcName":"uploadSnapshot","id":"u","snapShot":"QUJD","loginMode":1,"loginToken":"t"}""" },
        {
            new ReportDataReq { funcName = "reportData", id = "u", loginMode = 7, loginCount = -1, levelCount = "0_1", levelScore = "5_0", lastLoginTime = "1/2/2024 10:00:00", loginToken = "t" },
            """{"funcName":"reportData","id":"u","loginMode":7,"loginCount":-1,"levelCount":"0_1","levelScore":"5_0","lastLoginTime":"1/2/2024 10:00:00","loginToken":"t"}"""
        },
        { new FetchUrlReq { funcName = "fetchUrl", id = "u", countryCode = "CN" }, """{"funcName":"fetchUrl","id":"u","countryCode":"CN"}""" },
        { new RankList { rankList = [new RankItem { name = "A", totalScore = 3 }] }, """{"rankList":[{"name":"A","totalScore":3}]}""" },
        { new LeaderBoardResp { errCode = 0, msg = "ok", totalScore = 5, ranking = 2, rankingDetail = "{}" }, """{"errCode":0,"msg":"ok","totalScore":5,"ranking":2,"rankingDetail":"{}"}""" },
    };

    [Theory]
    [MemberData(nameof(WireForms))]
    public void Records_are_written_compactly_in_declaration_order(object record, string expected)
    {
        // The switch hands ToJson each record under its own compile-time type instead of object. A
        // record type added to the table needs an arm here, or its row ends in the
        // ArgumentException.
        string json = record switch
        {
            LeaderBoardReq r => ProtocolJson.ToJson(r),
            SubmitScoreReq r => ProtocolJson.ToJson(r),
            LoginInfoReq r => ProtocolJson.ToJson(r),
            LoadSnapshotReq r => ProtocolJson.ToJson(r),
            UploadSnapshotReq r => ProtocolJson.ToJson(r),
            ReportDataReq r => ProtocolJson.ToJson(r),
            FetchUrlReq r => ProtocolJson.ToJson(r),
            RankList r => ProtocolJson.ToJson(r),
            LeaderBoardResp r => ProtocolJson.ToJson(r),
            _ => throw new ArgumentException(record.GetType().Name),
        };

        // The comparison is exact, so reordering members, adding a blank or changing the escaping
        // breaks it.
        Assert.Equal(expected, json);
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        // Names are matched by case: "Msg" counts as unknown and leaves msg null. The nested array
        // under "extra" has to be skipped as a whole.
        var resp = ProtocolJson.FromJson<LoadSnapshotResp>("""{"errCode":0,"extra":[1,{"a":2}],"Msg":"case differs"}""");

        Assert.Equal(0, resp.errCode);
        // Reading leaves a missing text null, although writing turns a null text into an empty
        // one.
        Assert.Null(resp.msg);
        Assert.Null(resp.snapShot);
    }

    /// <summary>
    /// Refused are a quoted number, a fraction, a number above the int maximum of 2,147,483,647, a
    /// number in place of text, an array, a bare null, a record cut short and plain words.
    /// </summary>
    [Theory]
    [InlineData("""{"errCode":"0"}""")]
    [InlineData("""{"errCode":1.5}""")]
    [InlineData("""{"errCode":3000000000}""")]
    [InlineData("""{"msg":5}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""null""")]
    [InlineData("""{"errCode":0""")]
    [InlineData("not json")]
    public void Reading_refuses_text_that_is_not_the_record(string json)
    {
        // Throws wants exactly JsonException, not a subclass. As null is refused too, a caller
        // gets either a record or an exception.
        Assert.Throws<JsonException>(() => ProtocolJson.FromJson<LoginInfoResp>(json));
    }

    [Fact]
    public void An_uploaded_snapshot_is_enciphered_twice_and_both_layers_come_back()
    {
        const string profileYaml = "mUserId: YK:_1\nmUserName: 张三\n";
        // The inner layer: the profile is enciphered by itself and travels as an ordinary text
        // member. ToRequestBody then enciphers the whole JSON around it.
        var req = new UploadSnapshotReq { funcName = ServerFunctions.FUNC_UPLOAD_SNAPSHOT, id = "YK:_1", snapShot = EncryptionHelper.Encrypt(profileYaml, s_key) };

        string body = ProtocolJson.ToRequestBody(req, s_key);
        var back = ProtocolJson.FromRequestBody<UploadSnapshotReq>(body, s_key);

        // One decryption must uncover readable JSON with funcName first; the profile inside needs
        // a second one.
        Assert.StartsWith("{\"funcName\":\"uploadSnapshot\"", EncryptionHelper.Decrypt(body, s_key), StringComparison.Ordinal);
        Assert.Equal(profileYaml, EncryptionHelper.Decrypt(back.snapShot!, s_key));
    }

    [Fact]
    public void A_body_enciphered_with_another_key_is_refused()
    {
        string body = ProtocolJson.ToRequestBody(new FetchUrlReq { funcName = "fetchUrl" }, Encoding.ASCII.GetBytes("aaaaaaaaaaaaaaaa"));

        // The failure has to come from the cipher. A JsonException would mean that garbage had
        // reached the parser.
        Assert.ThrowsAny<CryptographicException>(() => ProtocolJson.FromRequestBody<FetchUrlReq>(body, s_key));
    }

    [Fact]
    public void The_address_of_a_function_names_it_in_the_query()
    {
        // The caller joins host and ServletPath; AddressFor appends the function's name as the
        // value of the api query parameter.
        Assert.Equal(
            "http://127.0.0.1:5080/pellmark/PellmarkServlet?api=loginConfirm",
            ServerFunctions.AddressFor("http://127.0.0.1:5080" + ServerFunctions.ServletPath, ServerFunctions.FUNC_LOGIN));
    }
}
