using System.Net;
using System.Net.Sockets;

namespace Velmarch.Game.Tests.Persistence.Cloud;

/// <summary>
/// A TCP relay on 127.0.0.1 in front of a server that runs an action (killing the server) once a
/// given number of bytes has passed in one direction, and then drops the connection: a server that
/// goes away in the middle of a transfer.
/// </summary>
public sealed class CuttingRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int serverPort;
    private readonly long cutAfter;
    private readonly bool countUpload;
    private readonly Action cut;
    private readonly CancellationTokenSource stop = new();
    private long passed;
    private int fired;

    /// <param name="countUpload">True to count bytes from the client to the server, false for the answer.</param>
    public CuttingRelay(int serverPort, long cutAfter, bool countUpload, Action cut)
    {
        this.serverPort = serverPort;
        this.cutAfter = cutAfter;
        this.countUpload = countUpload;
        this.cut = cut;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public bool HasCut => Volatile.Read(ref fired) == 1;

    private async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Serve(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var clientSide = client;
        using var serverSide = new TcpClient();
        try
        {
            await serverSide.ConnectAsync(IPAddress.Loopback, serverPort, stop.Token);
            var up = Pump(clientSide.GetStream(), serverSide.GetStream(), countUpload);
            var down = Pump(serverSide.GetStream(), clientSide.GetStream(), !countUpload);
            await Task.WhenAny(up, down);
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    private async Task Pump(Stream from, Stream to, bool counted)
    {
        var buffer = new byte[16384];
        try
        {
            int read;
            while ((read = await from.ReadAsync(buffer, stop.Token)) > 0)
            {
                if (counted && Interlocked.Add(ref passed, read) > cutAfter)
                {
                    if (Interlocked.Exchange(ref fired, 1) == 0)
                    {
                        cut();
                    }
                    return;
                }
                await to.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
