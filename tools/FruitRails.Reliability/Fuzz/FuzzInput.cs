using System.Text;
using FruitRails.Protocol;

namespace FruitRails.Reliability.Fuzz;

/// <summary>How targets turn bytes into texts: as stored (the file text) and as what a valid cipher text would hold.</summary>
public static class FuzzInput
{
    public static string Text(ReadOnlySpan<byte> input) => Encoding.UTF8.GetString(input);

    /// <summary>
    /// The input enciphered with the game's key: the cipher passes and the bytes reach the parser behind it, which a
    /// fuzzer could never reach through AES by mutating cipher text.
    /// </summary>
    public static string Enciphered(ReadOnlySpan<byte> input) => EncryptionHelper.Encrypt(Text(input));
}
