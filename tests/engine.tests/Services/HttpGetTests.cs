using Evosaur.Engine;

namespace Evosaur.Engine.Tests;

public sealed class HttpGetTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    // Bounds a stuck request only; every request here ends well inside it.
    private static HttpGet Await(HttpGet g)
    {
        // Completion has to end for failed requests too: they report through Result and Error, and
        // a faulted task would make Wait throw here.
        Assert.True(g.Completion.Wait(TimeSpan.FromSeconds(30)), "the request never ended");
        Assert.True(g.IsDone);
        return g;
    }

    [Fact]
    public void TheNetworkClientReadsABodyAnErrorStatusATimeOutAndABadUrl()
    {
        _server.Set("/ok", LoopbackServer.Answer.Text("{\"oppo\":true}"));
        _server.Set("/fail", LoopbackServer.Answer.Text("oops", 500));
        _server.Set("/hang", LoopbackServer.Answer.Hanging);
        var http = NetworkHttpService.Instance;

        // BaseUrl ends in a slash, so adding "ok" without one requests "/ok", the key set above.
        var ok = Await(http.Get(_server.BaseUrl + "ok", TimeSpan.FromSeconds(20)));
        Assert.Equal(HttpResult.Success, ok.Result);
        Assert.Equal(200, ok.ResponseCode);
        Assert.Equal("{\"oppo\":true}", ok.Text);

        var fail = Await(http.Get(_server.BaseUrl + "fail", TimeSpan.FromSeconds(20)));
        Assert.Equal(HttpResult.ProtocolError, fail.Result);
        Assert.Equal(500, fail.ResponseCode);
        Assert.StartsWith("HTTP/1.1 500", fail.Error);

        // The server never answers this path, so only the client's own 200 ms limit can end the
        // request. No status ever arrives, hence a connection error and not a protocol error.
        var hang = Await(http.Get(_server.BaseUrl + "hang", TimeSpan.FromMilliseconds(200)));
        Assert.Equal(HttpResult.ConnectionError, hang.Result);
        Assert.Equal("Request timeout", hang.Error);

        var bad = Await(http.Get("file:///etc/passwd", TimeSpan.FromSeconds(1)));
        Assert.Equal(HttpResult.ConnectionError, bad.Result);
        // Only the two answered requests are sure to have been read: under load the hanging one may reach the
        // server after its client gave up, or not at all. The bad URL never reaches it.
        Assert.Equal(new[] { "/ok", "/fail" }, _server.Requested.Where(p => p != "/hang"));
    }

    [Fact]
    public void TheInMemoryServiceAnswersAtOnceAsTheNetworkClientWouldWordIt()
    {
        var http = new InMemoryHttpService();
        http.Set("/ok", InMemoryHttpService.Answer.Text("body"));
        http.Set("https://a.test/fail", InMemoryHttpService.Answer.ErrorStatus(500, "oops"));
        http.Set("/slow", InMemoryHttpService.Answer.TimedOut);

        // The query plays no part in the lookup: this URL finds the answer set for "/ok" and is
        // recorded under that path.
        var ok = http.Get("https://a.test/ok?x=1", TimeSpan.FromSeconds(3));
        Assert.True(ok.IsDone && ok.Completion.IsCompleted);
        Assert.Equal((HttpResult.Success, 200, "body"), (ok.Result, ok.ResponseCode, ok.Text));
        var fail = http.Get("https://a.test/fail", TimeSpan.FromSeconds(3));
        Assert.Equal((HttpResult.ProtocolError, 500, "oops", "HTTP/1.1 500 Internal Server Error"), (fail.Result, fail.ResponseCode, fail.Text, fail.Error));
        Assert.Equal("Request timeout", http.Get("https://b.test/slow", TimeSpan.FromSeconds(0.5)).Error);
        // A path with no answer set still counts as an answered request with an error status,
        // while the ftp URL below fails as a connection.
        Assert.Equal(HttpResult.ProtocolError, http.Get("https://b.test/elsewhere", TimeSpan.FromSeconds(1)).Result);
        Assert.Equal(HttpResult.ConnectionError, http.Get("ftp://b.test/ok", TimeSpan.FromSeconds(1)).Result);
        // HTTP requests are listed by path alone, the refused ftp one by its whole URL. The order
        // is that of the calls, so index 2 below is the slow request.
        Assert.Equal(new[] { "/ok", "/fail", "/slow", "/elsewhere", "ftp://b.test/ok" }, http.RequestedPaths);
        Assert.Equal(TimeSpan.FromSeconds(0.5), http.Requests[2].Timeout);
    }

    [Fact]
    public void ARuntimeUsesTheServiceItWasGiven()
    {
        var http = new InMemoryHttpService();
        using var rt = new Runtime(new RuntimeOptions { StorePath = TestFiles.NewStorePath(), Http = http });
        Assert.Same(http, rt.Http);
        using var real = new Runtime(new RuntimeOptions { StorePath = TestFiles.NewStorePath() });
        Assert.Same(NetworkHttpService.Instance, real.Http);
    }

    public void Dispose() => _server.Dispose();
}
