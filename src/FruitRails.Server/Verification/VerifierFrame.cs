using System.Buffers.Binary;
using System.Text;

namespace FruitRails.Server.Verification;

/// <summary>What a frame between the server and its verifier process carries.</summary>
public enum VerifierFrameKind : byte
{
    /// <summary>Server to verifier: verify the body (a replay file) as request <see cref="VerifierFrame.Id"/>.</summary>
    Verify = 1,

    /// <summary>Server to verifier: the server no longer waits for request <see cref="VerifierFrame.Id"/>.</summary>
    Cancel = 2,

    /// <summary>
    /// Verifier to server, once: warmed up, taking requests. The body is UTF-8 lines: how it started, then the digest
    /// of each level it verifies.
    /// </summary>
    Ready = 3,

    /// <summary>Verifier to server: the proof of request <see cref="VerifierFrame.Id"/>.</summary>
    Proof = 4,
}

/// <summary>
/// One message on the verifier process's standard input or output: a 4-byte little-endian length of the rest, the
/// kind, a 4-byte little-endian request id, the body. Requests are answered in any order, matched by their id.
/// </summary>
public sealed record VerifierFrame(VerifierFrameKind Kind, int Id, byte[] Body)
{
    /// <summary>Far above the largest replay accepted; a longer frame means the stream is not a verifier's.</summary>
    public const int MaxBodyBytes = 1 << 20;

    private const int HeaderBytes = 5;

    /// <summary>The next frame, or null when the stream ended between frames.</summary>
    /// <exception cref="InvalidDataException">The stream ended inside a frame or does not hold frames.</exception>
    public static VerifierFrame? Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> length = stackalloc byte[4];
        int first = stream.ReadAtLeast(length, 4, throwOnEndOfStream: false);
        if (first == 0)
        {
            return null;
        }
        if (first < 4)
        {
            throw new InvalidDataException("the stream ended inside a frame");
        }
        int size = BinaryPrimitives.ReadInt32LittleEndian(length);
        if (size < HeaderBytes || size > HeaderBytes + MaxBodyBytes)
        {
            throw new InvalidDataException($"a frame of {size} bytes");
        }
        byte[] rest = new byte[size];
        try
        {
            stream.ReadExactly(rest);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("the stream ended inside a frame", e);
        }
        var kind = (VerifierFrameKind)rest[0];
        if (!Enum.IsDefined(kind))
        {
            throw new InvalidDataException($"a frame of kind {rest[0]}");
        }
        return new VerifierFrame(kind, BinaryPrimitives.ReadInt32LittleEndian(rest.AsSpan(1)), rest[HeaderBytes..]);
    }

    public static VerifierFrame OfProof(int id, ReplayProof proof)
    {
        ArgumentNullException.ThrowIfNull(proof);
        byte[] reason = Encoding.UTF8.GetBytes(proof.Reason);
        byte[] body = new byte[9 + reason.Length];
        body[0] = (byte)proof.Outcome;
        BinaryPrimitives.WriteInt64LittleEndian(body.AsSpan(1), proof.Score);
        reason.CopyTo(body, 9);
        return new VerifierFrame(VerifierFrameKind.Proof, id, body);
    }

    /// <exception cref="InvalidDataException">The body is not a proof.</exception>
    public ReplayProof ToProof()
    {
        var outcome = (ProofOutcome)(Body.Length > 0 ? Body[0] : 0);
        if (Kind != VerifierFrameKind.Proof || Body.Length < 9 || !Enum.IsDefined(outcome))
        {
            throw new InvalidDataException("not a proof");
        }
        return new ReplayProof(outcome, Encoding.UTF8.GetString(Body.AsSpan(9)), BinaryPrimitives.ReadInt64LittleEndian(Body.AsSpan(1)));
    }

    /// <summary>Writes the frame whole; callers sharing a stream write one frame at a time.</summary>
    public void WriteTo(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (Body.Length > MaxBodyBytes)
        {
            throw new ArgumentException($"a body of {Body.Length} bytes is over the frame limit", nameof(stream));
        }
        byte[] frame = new byte[4 + HeaderBytes + Body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, HeaderBytes + Body.Length);
        frame[4] = (byte)Kind;
        BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(5), Id);
        Body.CopyTo(frame, 4 + HeaderBytes);
        stream.Write(frame);
        stream.Flush();
    }
}
