/*
 * FsCheck generates random records, and each one is encoded, decoded and compared with what went
 * in. The three file properties hand both records to SameDocument, which compares their YAML text.
 * The request property instead puts four kinds of request through RoundTrip and compares chosen
 * fields as tuples. A property fails when its body returns false or throws.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Protocol.Messages;
using FruitRails.Reliability.Server;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Reliability.Tests;

/// <summary>Any record survives its stored or sent form: YAML and the cipher for files, JSON and the cipher for requests.</summary>
public sealed class RoundTripProperties
{
    // compared through the document the writer makes: equal records write equal documents, and every field is written
    private static bool SameDocument<T>(T written, T read) where T : class
    {
        string before = YamlLayout.Serialize(written);
        string after = YamlLayout.Serialize(read);
        // A mismatch throws instead of returning false, so the failure message carries both
        // documents and the differing field can be found.
        return before == after ? true : throw new Xunit.Sdk.XunitException($"written:\n{before}\nread back:\n{after}");
    }

    [Property(MaxTest = 300)]
    public Property Any_level_list_survives_yaml_and_the_cipher() =>
        Prop.ForAll(RoundTripGenerators.LevelList.ToArbitrary(), list =>
            SameDocument(list, EncipheredYamlFile.Decode("p", EncipheredYamlFile.Encode(list), LevelYamlReader.Read)));

    [Property(MaxTest = 300)]
    public Property Any_progress_record_survives_yaml_and_the_cipher() =>
        Prop.ForAll(RoundTripGenerators.Progress.ToArbitrary(), cfg =>
            SameDocument(cfg, EncipheredYamlFile.Decode<UILayoutYamlCfg>("p", EncipheredYamlFile.Encode(cfg))));

    [Property(MaxTest = 300)]
    public Property Any_profile_survives_yaml_and_the_cipher() =>
        Prop.ForAll(RoundTripGenerators.Profile.ToArbitrary(), profile =>
            SameDocument(profile, ProfileText.Decode(ProfileText.Encode(profile), "p")));

    [Property(MaxTest = 300)]
    public Property Any_request_record_survives_json_and_the_cipher() =>
        Prop.ForAll(RoundTripGenerators.Text.ToArbitrary(), RoundTripGenerators.Text.ToArbitrary(), ArbMap.Default.ArbFor<long>(), (id, text, number) =>
        {
            // One generated long feeds both long and int fields. In an unchecked context the int
            // cast keeps only the low 32 bits, so 4294967297 becomes 1; the expected side applies
            // the same cast and still matches.
            SubmitScoreReq submit = RoundTrip(ProtocolClient.Submit(id, text, number));
            // The snapshot joins both texts, so it differs from the id and from the token unless
            // one of them is empty, and swapped fields would show.
            UploadSnapshotReq upload = RoundTrip(ProtocolClient.Upload(id, text, text + id));
            LoginInfoReq login = RoundTrip(new LoginInfoReq { funcName = text, id = id, name = text, loginMode = (int)number, loginToken = id, createTime = number, lastLoginTime = -number });
            ReportDataReq report = RoundTrip(new ReportDataReq { funcName = id, id = id, loginCount = (int)number, levelCount = text, levelScore = id, lastLoginTime = text });
            return (submit.id, submit.loginToken, submit.totalScore) == (id, text, number)
                && (upload.snapShot, upload.id) == (text + id, id)
                && (login.name, login.loginToken, login.createTime, login.lastLoginTime) == (text, id, number, -number)
                && (report.levelCount, report.levelScore, report.lastLoginTime, report.loginCount) == (text, id, text, (int)number);
        });

    /// <summary>
    /// Both directions use the same key, so a difference can come only from the JSON or cipher
    /// steps.
    /// </summary>
    private static T RoundTrip<T>(T request) where T : class =>
        ProtocolJson.FromRequestBody<T>(ProtocolJson.ToRequestBody(request, ProtocolClient.DefaultKey), ProtocolClient.DefaultKey);
}
