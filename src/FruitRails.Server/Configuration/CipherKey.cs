using System.Text;
using Microsoft.Extensions.Options;

namespace FruitRails.Server.Configuration;

/// <summary>The validated cipher key bytes. Holds a secret: never log or format it.</summary>
public sealed class CipherKey
{
    public CipherKey(IOptions<CipherOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string key = options.Value.Key;
        if (!CipherOptions.IsValidKey(key))
        {
            throw new OptionsValidationException(CipherOptions.SectionName, typeof(CipherOptions), [CipherOptions.InvalidKeyMessage]);
        }
        Bytes = Encoding.ASCII.GetBytes(key);
        string previous = options.Value.PreviousKey ?? string.Empty;
        if (previous.Length > 0 && !CipherOptions.IsValidKey(previous))
        {
            throw new OptionsValidationException(CipherOptions.SectionName, typeof(CipherOptions), [CipherOptions.InvalidPreviousKeyMessage]);
        }
        PreviousBytes = previous.Length > 0 ? Encoding.ASCII.GetBytes(previous) : null;
    }

    public byte[] Bytes { get; }

    /// <summary>The previous key while a key change is under way, else null.</summary>
    public byte[]? PreviousBytes { get; }

    public override string ToString() => nameof(CipherKey);
}
