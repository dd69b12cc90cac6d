/*
 * Sits between the game and the real server as a message handler, and either passes a request on
 * or makes up a bad answer itself, as Mode says at that moment. A test sets Mode between requests,
 * so one game can log in, suffer a fault and recover over the same connection. Faulty modes never
 * reach the inner handler, so nothing sent meanwhile is stored on the server. The huge answer
 * comes from a stream that makes its bytes on demand.
 */
using System.Net;
using System.Text;

namespace FruitRails.Game.Tests.Reliability;

/// <summary>The game's connection to a server that misbehaves in the chosen way, or to the real server when <see cref="Mode"/> is Good.</summary>
public sealed class BadServer(HttpMessageHandler server) : DelegatingHandler(server)
{
    public enum Behaviour
    {
        Good,
        Unreachable,
        Slow,
        Status500,
        Garbage,
        Huge,
        DeeplyNested,
    }

    /// <summary>
    /// Volatile because the test's thread writes it while requests may read it on pool threads. It
    /// is read once per request, so a change leaves requests already under way alone.
    /// </summary>
    public volatile Behaviour Mode;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        switch (Mode)
        {
            case Behaviour.Good:
                return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            case Behaviour.Unreachable:
                throw new HttpRequestException("Connection refused (127.0.0.1:9)");
            // The delay takes the request's token, so a client that gives up sooner ends it with a
            // cancellation and gets no answer.
            case Behaviour.Slow:
                // answers after 30 s, if the game still waits
                await Task.Delay(TimeSpan.FromSeconds(30), cancellationToken).ConfigureAwait(false);
                return Answer(HttpStatusCode.OK, """{"errCode":0,"msg":"late"}""");
            case Behaviour.Status500:
                return Answer(HttpStatusCode.InternalServerError, "<html><body>Internal Server Error</body></html>");
            case Behaviour.Garbage:
                byte[] noise = new byte[4096];
                // The fixed seed gives the same noise on each run, so a failure can be repeated.
                new Random(7).NextBytes(noise);
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(noise) };
            case Behaviour.Huge:
                // The stream can't seek, so the content has no length to announce and the client
                // learns the size only by reading.
                return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessJson(50L * 1024 * 1024)) };
            default:
                // Brackets are balanced, so this is well-formed JSON of about 200 KB: depth is the
                // trouble here, not size or syntax.
                const int depth = 100_000;
                return Answer(HttpStatusCode.OK, "{\"errCode\":" + new string('[', depth) + new string(']', depth) + "}");
        }
    }

    private static HttpResponseMessage Answer(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, new UTF8Encoding(false), "application/json") };

    /// <summary>A JSON text of the given length made up as it is read, so the test itself holds none of it.</summary>
    private sealed class EndlessJson(long length) : Stream
    {
        private long _position;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => length;

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // The result is at most count, so the cast can't overflow. At the end it is 0, which
            // tells the reader the stream is over.
            int n = (int)Math.Min(count, length - _position);
            buffer.AsSpan(offset, n).Fill((byte)(_position == 0 ? '[' : ' '));
            if (n > 0 && _position == 0)
            {
                buffer[offset] = (byte)'[';
            }
            _position += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
