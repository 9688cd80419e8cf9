/*
 * Accepts loopback TCP connections and answers one HTTP request on each of them with what a
 * delegate returns. The constructor starts the listener and leaves AcceptLoop running; the loop
 * hands each client to its own Serve task, so a hanging reply does not hold up other connections.
 * Serve reads the head, then the body, queues the request, asks Reply and writes the answer. The
 * stop token is shared by the loop and the tasks, and Dispose cancels it to end pending reads,
 * writes and hangs.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fernhollow.Game.Tests.Backend;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the broken-server cases: it records every request and answers with
/// whatever the test scripts, including replies no real server would give.
/// </summary>
public sealed class StubServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so BaseUrl can only be built once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<StubRequest> requests = new();

    public StubServer(Func<StubRequest, StubReply> reply)
    {
        // Reply is set before the listener starts, so the first request already finds a delegate
        // to answer it.
        Reply = reply;
        listener.Start();
        _ = AcceptLoop();
    }

    public Func<StubRequest, StubReply> Reply { get; set; }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>
    /// A copy of the queue: requests that arrive later do not show in a list already taken.
    /// </summary>
    public IReadOnlyList<StubRequest> Requests => [.. requests];

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Dispose ends the pending accept with an exception, so this is the usual way out
                // of the loop.
                return;
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new List<byte>();
                var one = new byte[1];
                // Reading one byte at a time stops exactly at the blank line, so no byte of the
                // body is swallowed with the head.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(one, stop.Token) == 0)
                    {
                        return;
                    }

                    head.Append((char)one[0]);
                }

                string[] lines = head.ToString().Split("\r\n");
                string[] first = lines[0].Split(' ');
                var headers = new Dictionary<string, string>();
                foreach (string line in lines.Skip(1))
                {
                    int colon = line.IndexOf(':');
                    // Skips the empty lines the split leaves at the end; the names are lowered
                    // because StubRequest.Header looks them up in lower case.
                    if (colon > 0)
                    {
                        headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
                    }
                }

                int length = headers.TryGetValue("content-length", out var l) ? int.Parse(l) : 0;
                var body = new byte[length];
                int read = 0;
                // One read may return only part of the body, so reading goes on until the
                // announced length or until the client closes.
                while (read < length)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
                    if (n == 0)
                    {
                        break;
                    }

                    read += n;
                }

                var request = new StubRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read));
                // Queued before Reply runs, so a request that is left hanging is recorded too.
                requests.Enqueue(request);
                var reply = Reply(request);
                if (reply.Hang)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    return;
                }

                if (reply.Raw != null)
                {
                    await stream.WriteAsync(reply.Raw, stop.Token);
                    return;
                }

                byte[] payload = Encoding.UTF8.GetBytes(reply.Body);
                var text = new StringBuilder();
                text.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(reply.Status == 200 ? "OK" : "Status").Append("\r\n");
                text.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
                if (reply.Location != null)
                {
                    text.Append("Location: ").Append(reply.Location).Append("\r\n");
                }

                // The length counts UTF-8 bytes, not characters: a body of "名字" gives 6.
                text.Append("Content-Length: ").Append(payload.Length).Append("\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), stop.Token);
                await stream.WriteAsync(payload, stop.Token);
            }
            catch (Exception)
            {
                // A client that went away (time-out tests) is not an error of the stub.
            }
        }
    }
}
