/*
 * Accepts connections in a background loop and answers each on its own task, so a hanging answer
 * holds up no other request. A test sets answers by path, sends requests to BaseUrl and reads back
 * the paths that arrived. The answer table and the list of paths are shared between the test's
 * thread and those tasks, and one lock guards both. Cancelling the stop token on disposal ends the
 * accept loop and releases the answers left hanging.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Evosaur.Engine.Tests;

/// <summary>
/// A small HTTP server on 127.0.0.1, on a port the system picks (bound at port 0 and read back, so no other
/// test can take it in between), answering each path as the test says. For tests of the network client itself.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, bool Hang = false)
    {
        public static Answer Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
        public static readonly Answer Hanging = new(200, Array.Empty<byte>(), Hang: true);
    }

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly List<string> _requested = new();

    public LoopbackServer()
    {
        // The listener must start before the port is read, since the system picks one only at the
        // bind; until then the endpoint still says 0.
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public void Set(string path, Answer answer)
    {
        lock (_lock) _answers[path] = answer;
    }

    public List<string> Requested
    {
        // Returns a copy, so a test can enumerate it while later requests are still being added.
        get { lock (_lock) return new List<string>(_requested); }
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation and a stopped listener both surface here as exceptions, and either ends
            // the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Respond(client));
        }
    }

    private async Task Respond(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var path = await ReadRequestPath(stream);
            Answer? answer;
            lock (_lock)
            {
                // Recorded before anything is written, so a client that has its answer will find
                // its path in Requested.
                _requested.Add(path);
                _answers.TryGetValue(path, out answer);
            }
            answer ??= Answer.Text("not here", 404);
            if (answer.Hang) await Task.Delay(Timeout.Infinite, _stop.Token);
            // Content-Length counts the encoded bytes, not characters. Every status but 200 gets
            // the reason "Error", so tests should match only the start of the status line.
            var head = $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Error")}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(answer.Body, _stop.Token);
        }
        catch (Exception) { } // the client went away or the server stopped
    }

    // The path of the request line; the headers are read and dropped.
    private async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var seen = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line that ends the headers, and gives up at 16 KiB or
        // when the client closes.
        while (seen.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) break;
            seen.Add(one[0]);
            int n = seen.Count;
            if (n >= 4 && seen[n - 4] == '\r' && seen[n - 3] == '\n' && seen[n - 2] == '\r' && seen[n - 1] == '\n') break;
        }
        // "GET /ok?x=1 HTTP/1.1" splits into three parts, and the second, cut at the question
        // mark, gives "/ok". A connection closed without sending anything yields an empty path.
        var line = Encoding.ASCII.GetString(seen.ToArray()).Split("\r\n")[0].Split(' ');
        return line.Length > 1 ? line[1].Split('?')[0] : "";
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
