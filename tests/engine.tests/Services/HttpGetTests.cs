using System.Net;
using System.Net.Sockets;
using System.Text;
using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public sealed class HttpGetTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly CancellationTokenSource _stop = new();

    public HttpGetTests()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                var path = ctx.Request.Url!.AbsolutePath;
                if (path == "/hang")
                {
                    try { await Task.Delay(5000, _stop.Token); } catch (OperationCanceledException) { }
                }
                ctx.Response.StatusCode = path == "/fail" ? 500 : 200;
                var body = Encoding.UTF8.GetBytes(path == "/fail" ? "oops" : "{\"oppo\":true}");
                try
                {
                    await ctx.Response.OutputStream.WriteAsync(body);
                    ctx.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    private static HttpGet Await(HttpGet g)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!g.IsDone && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(g.IsDone);
        return g;
    }

    [Fact]
    public void GoodBodyErrorStatusTimeoutAndBadUrl()
    {
        var ok = Await(HttpGet.Start(_base + "ok", TimeSpan.FromSeconds(5)));
        Assert.Equal(HttpResult.Success, ok.Result);
        Assert.Equal("{\"oppo\":true}", ok.Text);

        var fail = Await(HttpGet.Start(_base + "fail", TimeSpan.FromSeconds(5)));
        Assert.Equal(HttpResult.ProtocolError, fail.Result);
        Assert.Equal(500, fail.ResponseCode);
        Assert.Contains("500", fail.Error);

        var hang = Await(HttpGet.Start(_base + "hang", TimeSpan.FromMilliseconds(200)));
        Assert.Equal(HttpResult.ConnectionError, hang.Result);
        Assert.Equal("Request timeout", hang.Error);

        var bad = Await(HttpGet.Start("file:///etc/passwd", TimeSpan.FromSeconds(1)));
        Assert.Equal(HttpResult.ConnectionError, bad.Result);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
