/*
 * Feeds each input to the profile decoder twice, once as the stored text and once enciphered, so
 * both the outer decoding and the YAML behind it are exercised. A ConfigFileException is an
 * accepted refusal; other exceptions escape to the caller as findings.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;

namespace FruitRails.Reliability.Fuzz;

/// <summary>The profile file and snapshot: text → Base64 → cipher → profile YAML → the detail strings the sync reads.</summary>
public sealed class ProfileFileTarget : FuzzTarget
{

    public override void Run(ReadOnlySpan<byte> input)
    {
        Read(FuzzInput.Text(input));
        Read(FuzzInput.Enciphered(input));
    }

    private static void Read(string text)
    {
        try
        {
            UserInfoConfig profile = ProfileText.Decode(text, "fuzz");
            // Both strings must be complete before either is summed; a profile that fails this
            // still goes on to Describe.
            if (DetailString.IsComplete(profile.mLevelScoreDetail) && DetailString.IsComplete(profile.mLevelCountDetail))
            {
                _ = DetailString.Read(profile.mLevelScoreDetail).Sum();
                _ = DetailString.Read(profile.mLevelCountDetail).Sum();
            }
            _ = ProfileText.Describe(profile);
        }
        catch (ConfigFileException)
        {
        }
    }
}
