/*
 * Gives HTTP tests a real local server whose replies are set path by path. The constructor starts
 * Serve, which accepts requests in a loop and passes each to Respond on its own task, so a hanging
 * reply does not hold up the others. The test and these tasks share the answers and the request
 * log, both guarded by one lock. Dispose ends the loop and wakes hanging replies.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Evosaur.Game.Tests;

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering each path as the test says.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, bool Hang = false)
    {
        public static Answer Text(string body, int status = 200) => new(status, Encoding.UTF8.GetBytes(body));
        public static Answer Bytes(byte[] body) => new(200, body);
        public static readonly Answer Hanging = new(200, Array.Empty<byte>(), Hang: true);
    }

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly List<string> _requested = new();

    public LoopbackServer()
    {
        // The listener's prefix needs a port number, so a socket bound to port 0 first obtains a
        // free one from the system; it must stop before the listener can bind there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    public void Set(string path, Answer answer)
    {
        lock (_lock) _answers[path] = answer;
    }

    public List<string> Requested
    {
        // A copy, so the caller can walk it while Respond keeps adding.
        get { lock (_lock) return new List<string>(_requested); }
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Respond(ctx));
        }
    }

    private async Task Respond(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        Answer? answer;
        lock (_lock)
        {
            _requested.Add(path);
            _answers.TryGetValue(path, out answer);
        }
        // A path nobody set gets a 404, but it has already been logged as requested.
        answer ??= Answer.Text("not here", 404);
        try
        {
            // After 10 seconds the empty 200 is still sent; if Dispose cancels the wait, it throws
            // and no answer is written.
            if (answer.Hang) await Task.Delay(TimeSpan.FromSeconds(10), _stop.Token);
            ctx.Response.StatusCode = answer.Status;
            await ctx.Response.OutputStream.WriteAsync(answer.Body);
            ctx.Response.Close();
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
