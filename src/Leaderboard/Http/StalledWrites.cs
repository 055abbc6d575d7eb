using System.IO.Pipelines;
using Microsoft.AspNetCore.Connections;

namespace Brakmoor.Leaderboard.Http;

/// <summary>
/// Ends a connection whose peer has stopped reading. A client that pipelines requests and never reads the replies
/// leaves the server's writes waiting on a full socket, and none of the server's own timeouts covers that wait (the
/// connection is neither idle nor slow to send): it and its buffers were held for as long as the client liked, so a
/// few hundred addresses could keep every connection the server takes. A write that still waits after the timeout
/// closes the connection. Honest replies are a few KB and never fill the buffers.
/// </summary>
internal sealed class StalledWrites(TimeSpan timeout)
{
    public ConnectionDelegate Wrap(ConnectionDelegate next) => ctx =>
    {
        var transport = ctx.Transport;
        ctx.Transport = new Duplex(transport.Input, new Writer(transport.Output, ctx, timeout));
        return next(ctx);
    };

    private sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    private sealed class Writer(PipeWriter inner, ConnectionContext connection, TimeSpan timeout) : PipeWriter
    {
        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;

        public override void Advance(int bytes) => inner.Advance(bytes);
        public override Memory<byte> GetMemory(int sizeHint = 0) => inner.GetMemory(sizeHint);
        public override Span<byte> GetSpan(int sizeHint = 0) => inner.GetSpan(sizeHint);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) =>
            Watch(inner.FlushAsync(cancellationToken));

        public override ValueTask<FlushResult> WriteAsync(ReadOnlyMemory<byte> source, CancellationToken cancellationToken = default) =>
            Watch(inner.WriteAsync(source, cancellationToken));

        // Only a write that did not complete at once costs a timer.
        private ValueTask<FlushResult> Watch(ValueTask<FlushResult> pending) => pending.IsCompleted ? pending : Wait(pending.AsTask());

        private async ValueTask<FlushResult> Wait(Task<FlushResult> pending)
        {
            try
            {
                return await pending.WaitAsync(timeout).ConfigureAwait(false);
            }
            catch (TimeoutException)
            {
                connection.Abort(new ConnectionAbortedException("The client stopped reading its replies."));
                return await pending.ConfigureAwait(false);
            }
        }
    }
}
