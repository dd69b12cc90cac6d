/*
 * Walks one store through a change of cipher key, using three servers started one after another.
 * The first stores a profile under the old key, the second knows both keys and serves the profile,
 * and the third knows only the new key and must still read it. Each server is stopped before the
 * next starts, and the id and token from the first stay valid throughout because the store
 * outlives the harness.
 */
using System.Text;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;
using FruitRails.Server.Tests.Support;
using Xunit;

namespace FruitRails.Server.Tests;

public abstract partial class ServerSuite<TBackend>
{
    /// <summary>
    /// Both keys are 16 ASCII characters, hence 16 bytes once encoded. Keep that length when
    /// changing them.
    /// </summary>
    private const string KeyBefore = "key-before-12345";
    private const string KeyAfter = "key-after-123456";

    [StoreFact]
    public async Task After_a_key_change_a_snapshot_stored_under_the_previous_key_is_served_and_stored_under_the_new_one()
    {
        byte[] before = Encoding.ASCII.GetBytes(KeyBefore);
        byte[] after = Encoding.ASCII.GetBytes(KeyAfter);
        ServerHarness old = await StartAsync(new Dictionary<string, string?> { ["Cipher:Key"] = KeyBefore });
        old.Key = before;
        string id = NewId();
        string token = await old.ClaimAsync(id, "A");
        string profile = $"mUserId: {id}\nmLoginMode: 2\nmTotalScore: 700\n";
        await old.PostAsync<UploadSnapshotReq, UploadSnapshotResp>(ServerFunctions.FUNC_UPLOAD_SNAPSHOT,
            Requests.Upload(id, token, EncryptionHelper.Encrypt(profile, before)), token);
        await StopAsync(old);

        ServerHarness changing = await StartAsync(new Dictionary<string, string?> { ["Cipher:Key"] = KeyAfter, ["Cipher:PreviousKey"] = KeyBefore });
        changing.Key = after;
        // This download is the step that matters: the third server can read the copy only if it
        // was rewritten under the new key by then.
        var served = await changing.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);
        await StopAsync(changing);

        // the change is over: the previous key is no longer configured, and the stored copy still reads
        ServerHarness changed = await StartAsync(new Dictionary<string, string?> { ["Cipher:Key"] = KeyAfter });
        changed.Key = after;
        var stored = await changed.PostAsync<LoadSnapshotReq, LoadSnapshotResp>(ServerFunctions.FUNC_DOWNLOAD_SNAPSHOT, Requests.Download(id, token), token);

        Assert.Equal(profile, EncryptionHelper.Decrypt(served.Record!.snapShot!, after));
        Assert.Equal(profile, EncryptionHelper.Decrypt(stored.Record!.snapShot!, after));
    }
}
