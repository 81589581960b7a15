using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>
/// An HTTP server on 127.0.0.1 that reads each request and then, once the test opens its gate (at once
/// unless asked to hold), answers with whatever the test's script writes on the connection: a good or a
/// broken answer, a slow one, or nothing at all. It stops when disposed.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource requested = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<Stream, CancellationToken, Task> script;
    private readonly Task serving;

    /// <param name="script">Writes the answer to a request; it may wait, trickle or never end.</param>
    /// <param name="hold">The answer waits for <see cref="Release"/>.</param>
    public LoopbackHttpServer(Func<Stream, CancellationToken, Task> script, bool hold = false)
    {
        this.script = script;
        if (!hold) gate.SetResult();
        listener.Start();
        serving = Serve();
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/remote.json";

    /// <summary>Completes when a whole request has come in.</summary>
    public Task Requested => requested.Task;

    /// <summary>Lets the held answer go.</summary>
    public void Release() => gate.TrySetResult();

    /// <summary>An address on 127.0.0.1 where nothing listens: a connection there is refused at once.</summary>
    public static string ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/remote.json";
    }

    /// <summary>The head of an answer: its status line and headers, and the blank line that ends them.</summary>
    public static byte[] Head(string status, long? length, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nConnection: close\r\n");
        if (length is { } n) head.Append($"Content-Length: {n}\r\n");
        foreach (string header in headers) head.Append(header).Append("\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    /// <summary>A whole answer of status 200 with this body and its length.</summary>
    public static Func<Stream, CancellationToken, Task> Answer(byte[] body)
        => async (stream, cancel) =>
        {
            await stream.WriteAsync(Head("200 OK", body.Length), cancel);
            await stream.WriteAsync(body, cancel);
        };

    private async Task Serve()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
                _ = Answer(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The test is over.
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var request = new StringBuilder();
                var buffer = new byte[4096];
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int read = await stream.ReadAsync(buffer, stop.Token);
                    if (read == 0) return;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                requested.TrySetResult();
                await gate.Task.WaitAsync(stop.Token);
                await script(stream, stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The test is over, or the client hung up on an answer it did not want.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // Ended with the listener.
        }
        stop.Dispose();
    }
}
