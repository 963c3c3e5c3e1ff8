/*
 * Forwards bytes both ways between loopback clients and a target endpoint, with a switch that
 * simulates an outage. The constructor starts one accept loop, which pairs each client with an
 * upstream connection and leaves two pumps running per pair. The loop and Cut share the list of
 * open sockets under its own lock.
 */
using System.Net;
using System.Net.Sockets;

namespace Wondertrail.Classroom.Tests;

/// <summary>
/// Passes TCP connections from a loopback port on to a target, until it is cut: then it drops every open connection
/// and refuses new ones, as a database host that went away would. Restoring it lets connections through again.
/// </summary>
internal sealed class TcpRelay : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint target;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> open = [];
    private readonly Task accepting;
    private volatile bool cut;

    public TcpRelay(IPEndPoint target)
    {
        this.target = target;
        listener.Start();
        accepting = AcceptAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Cut()
    {
        cut = true;
        lock (open)
        {
            // Disposing the sockets breaks the copies pending in PumpAsync, which ends those
            // pumps.
            open.ForEach(c => c.Dispose());
            open.Clear();
        }
    }

    public void Restore() => cut = false;

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        Cut();
        // Cancellation ends the accept loop with an exception; the empty continuation absorbs it,
        // so disposal waits without throwing.
        await accepting.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            var client = await listener.AcceptTcpClientAsync(stop.Token);
            // The listener keeps running during a cut, so a new client connects and is then closed
            // at once.
            if (cut)
            {
                client.Dispose();
                continue;
            }

            var upstream = new TcpClient();
            try
            {
                await upstream.ConnectAsync(target, stop.Token);
            }
            catch (SocketException)
            {
                client.Dispose();
                upstream.Dispose();
                continue;
            }

            lock (open)
            {
                open.Add(client);
                open.Add(upstream);
            }

            _ = PumpAsync(client.GetStream(), upstream.GetStream(), client, upstream);
            _ = PumpAsync(upstream.GetStream(), client.GetStream(), upstream, client);
        }
    }

    private static async Task PumpAsync(NetworkStream from, NetworkStream to, TcpClient a, TcpClient b)
    {
        try
        {
            await from.CopyToAsync(to);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
        finally
        {
            // Whichever direction ends first closes both sockets, which ends the opposite pump
            // too.
            a.Dispose();
            b.Dispose();
        }
    }
}
