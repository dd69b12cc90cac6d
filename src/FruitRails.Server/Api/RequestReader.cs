using System.Buffers;
using System.Security.Cryptography;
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

    /// <summary>The first buffer for a body whose length is not announced (chunked).</summary>
    private const int InitialBuffer = 16 * 1024;

    /// <summary>The body limit of a function.</summary>
    public static int LimitFor(string? api) => api == ServerFunctions.FUNC_SUBMIT_REPLAY ? MaxReplayBodyBytes : MaxBodyBytes;

    /// <summary>Reads the whole body, refusing one over <paramref name="limit"/> bytes; the caller disposes it.</summary>
    public static async Task<RequestBody> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.ContentLength > limit)
        {
            throw TooLarge(limit);
        }
        // sized by the body's announced length (or a small start, grown as it arrives): a buffer of the limit would
        // stay in the shared pool of every thread that ever read a body
        byte[]? buffer = ArrayPool<byte>.Shared.Rent(request.ContentLength is long length ? (int)length + 1 : InitialBuffer);
        try
        {
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, total).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer, clearArray: true);
                    buffer = larger;
                }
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
            var body = new RequestBody(buffer, total);
            buffer = null;
            return body;
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer, clearArray: true);
            }
        }
    }

    /// <summary>Deciphers the body and reads it as <typeparamref name="T"/>, whose <c>funcName</c> must be <paramref name="function"/>.</summary>
    public static T Parse<T>(ReadOnlySpan<byte> body, byte[] key, string function, Func<T, string?> funcName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(funcName);
        if (body.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new ApiException("The request body is empty.");
        }
        // the plain text holds the caller's token: in a pooled buffer, cleared when it goes back
        byte[] plain = ArrayPool<byte>.Shared.Rent(EncryptionHelper.MaxPlainLength(body.Length));
        try
        {
            int length;
            try
            {
                length = EncryptionHelper.Decrypt(body, key, plain);
            }
            catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
            {
                throw new ApiException("The request body is not a text enciphered with the server's key.", e);
            }
            T record;
            try
            {
                record = ProtocolJson.FromJson<T>(plain.AsSpan(0, length));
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
        finally
        {
            ArrayPool<byte>.Shared.Return(plain, clearArray: true);
        }
    }

    private static ApiException TooLarge(int limit) =>
        new(StatusCodes.Status413PayloadTooLarge, ServerErrorCodes.TooLarge, $"The request body is larger than {limit} bytes.");
}
