using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FruitRails.Protocol;
using FruitRails.Protocol.Messages;

namespace FruitRails.Server.Api;

/// <summary>Turns a POST body into a request record: size limit, Base64, cipher, JSON, function name.</summary>
public static class RequestReader
{
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>The body limit of submitReplay alone: a 64 KiB replay grows by Base64 twice (member, then cipher text).</summary>
    public const int MaxReplayBodyBytes = 128 * 1024;

    /// <summary>The body limit of a function.</summary>
    public static int LimitFor(string? api) => api == ServerFunctions.FUNC_SUBMIT_REPLAY ? MaxReplayBodyBytes : MaxBodyBytes;

    public static Task<string> ReadBodyAsync(HttpRequest request, CancellationToken cancellationToken) => ReadBodyAsync(request, MaxBodyBytes, cancellationToken);

    public static async Task<string> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.ContentLength > limit)
        {
            throw TooLarge(limit);
        }
        byte[] buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
        try
        {
            int total = 0;
            while (true)
            {
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total), cancellationToken).ConfigureAwait(false);
                }
                catch (BadHttpRequestException e)
                {
                    throw e.StatusCode == StatusCodes.Status413PayloadTooLarge
                        ? TooLarge(limit)
                        : new ApiException("The request body could not be read.", e);
                }
                if (read == 0)
                {
                    break;
                }
                total += read;
                if (total > limit)
                {
                    throw TooLarge(limit);
                }
            }
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Deciphers the body and reads it as <typeparamref name="T"/>, whose <c>funcName</c> must be <paramref name="function"/>.</summary>
    public static T Parse<T>(string body, byte[] key, string function, Func<T, string?> funcName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(funcName);
        if (string.IsNullOrWhiteSpace(body))
        {
            throw new ApiException("The request body is empty.");
        }
        string json;
        try
        {
            json = EncryptionHelper.Decrypt(body, key);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            throw new ApiException("The request body is not a text enciphered with the server's key.", e);
        }
        T record;
        try
        {
            record = ProtocolJson.FromJson<T>(json);
        }
        catch (JsonException e)
        {
            throw new ApiException($"The request body is not a JSON {typeof(T).Name}.", e);
        }
        if (!string.Equals(funcName(record), function, StringComparison.Ordinal))
        {
            throw new ApiException(StatusCodes.Status400BadRequest, ServerErrorCodes.UnknownFunction, "The body's funcName does not match the api in the query.");
        }
        return record;
    }

    private static ApiException TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, ServerErrorCodes.TooLarge, $"The request body is larger than {limit} bytes.");
}
