using System.Net.Http;

namespace Evosaur.Engine;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// One HTTP GET with a time-out. It runs in the background; a timed task polls <see cref="IsDone"/>
/// once per frame and then reads the text or the error on the main thread.
/// </summary>
public sealed class HttpGet
{
    private const int MaxBodyBytes = 1 << 20;
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private volatile bool _done;

    private HttpGet(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public int ResponseCode { get; private set; }
    public string Text { get; private set; } = "";
    public string Error { get; private set; } = "";

    public static HttpGet Start(string url, TimeSpan timeout)
    {
        var r = new HttpGet(url);
        _ = r.RunAsync(timeout);
        return r;
    }

    private async Task RunAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Finish(HttpResult.ConnectionError, 0, "", $"Bad URL: {Url}");
                return;
            }
            using var resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadLimitedAsync(resp.Content, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (resp.IsSuccessStatusCode) Finish(HttpResult.Success, code, body, "");
            else Finish(HttpResult.ProtocolError, code, body, $"HTTP/1.1 {code} {resp.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            Finish(HttpResult.ConnectionError, 0, "", "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            Finish(HttpResult.ConnectionError, 0, "", e.Message);
        }
    }

    private static async Task<string> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        await using var s = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new byte[16 * 1024];
        using var ms = new MemoryStream();
        int n;
        while ((n = await s.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            if (ms.Length + n > MaxBodyBytes) throw new IOException($"Response larger than {MaxBodyBytes} bytes.");
            ms.Write(buffer, 0, n);
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private void Finish(HttpResult result, int code, string text, string error)
    {
        Result = result;
        ResponseCode = code;
        Text = text;
        Error = error;
        _done = true;
    }
}
