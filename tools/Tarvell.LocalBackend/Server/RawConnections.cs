using System.Collections.Concurrent;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Tarvell.LocalBackend.Server;

/// <summary>
/// The open connections' own byte streams, so that a scripted reply can put on the wire what no
/// HTTP server would write (bytes that are not HTTP, a body cut short). Once a reply takes the
/// stream, whatever the server writes after it on that connection is dropped.
/// </summary>
internal sealed class RawConnections
{
    private readonly ConcurrentDictionary<string, RawConnection> _open = new();

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var raw = new RawConnection(connection.Transport);
        connection.Transport = raw;
        _open[connection.ConnectionId] = raw;
        try
        {
            await next(connection);
        }
        finally
        {
            _open.TryRemove(connection.ConnectionId, out _);
        }
    };

    /// <summary>The connection's stream; the server's own answer on it is dropped from now on.</summary>
    public Stream Take(string connectionId) =>
        _open.TryGetValue(connectionId, out var raw) ? raw.Take() : throw new InvalidOperationException("no such connection");

    private sealed class RawConnection(IDuplexPipe transport) : IDuplexPipe
    {
        private readonly SwitchableWriter _output = new(transport.Output);

        public PipeReader Input => transport.Input;
        public PipeWriter Output => _output;

        public Stream Take()
        {
            _output.Mute();
            return transport.Output.AsStream(leaveOpen: true);
        }
    }

    /// <summary>Passes writes through until muted, then swallows them; completing still closes the connection.</summary>
    private sealed class SwitchableWriter(PipeWriter inner) : PipeWriter
    {
        private volatile bool _muted;
        private byte[] _scratch = [];

        public void Mute() => _muted = true;

        public override void Advance(int bytes)
        {
            if (!_muted) inner.Advance(bytes);
        }

        public override Memory<byte> GetMemory(int sizeHint = 0) => _muted ? Scratch(sizeHint) : inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => _muted ? Scratch(sizeHint).Span : inner.GetSpan(sizeHint);

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

        private Memory<byte> Scratch(int sizeHint)
        {
            if (_scratch.Length < Math.Max(sizeHint, 4096)) _scratch = new byte[Math.Max(sizeHint, 4096)];
            return _scratch;
        }
    }
}
