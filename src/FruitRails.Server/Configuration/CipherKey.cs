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
    }

    public byte[] Bytes { get; }

    public override string ToString() => nameof(CipherKey);
}
