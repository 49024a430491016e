/*
 * Runs each GET as a background task that reports through the HttpGet it was given. Get starts
 * RunAsync and returns the request at once; RunAsync parses the URL, fetches the headers, reads
 * the body through ReadLimitedAsync and calls Finish with the outcome. All requests share one
 * client, while each has its own time-out.
 */
using System.Net.Http;

namespace Evosaur.Engine;

/// <summary>HTTP GETs over the machine's network, with a time-out and a 1 MiB limit on the body.</summary>
public sealed class NetworkHttpService : IHttpService
{
    private const int MaxBodyBytes = 1 << 20;

    /// <summary>One client for the process, as sockets are pooled per client.</summary>
    public static readonly NetworkHttpService Instance = new();

    private readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // The client's own time-out is off, because the token in RunAsync carries the limit of
        // each request.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private NetworkHttpService() { }

    public HttpGet Get(string url, TimeSpan timeout)
    {
        var request = new HttpGet(url, timeout);
        // The task is not awaited. It runs on the caller's thread up to its first real wait, so a
        // bad URL is already finished when Get returns.
        _ = RunAsync(request);
        return request;
    }

    private async Task RunAsync(HttpGet r)
    {
        using var cts = new CancellationTokenSource(r.Timeout);
        try
        {
            var uri = HttpGet.ParseUrl(r.Url);
            if (uri == null)
            {
                r.Finish(HttpResult.ConnectionError, 0, "", $"Bad URL: {r.Url}");
                return;
            }
            // Returning at the headers leaves the body unread, so the size limit applies while it
            // streams in. The same token covers both stages.
            using var resp = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = await ReadLimitedAsync(resp.Content, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (resp.IsSuccessStatusCode) r.Finish(HttpResult.Success, code, body, "");
            else r.Finish(HttpResult.ProtocolError, code, body, HttpGet.StatusError(code, resp.ReasonPhrase));
        }
        catch (OperationCanceledException)
        {
            r.Finish(HttpResult.ConnectionError, 0, "", "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            r.Finish(HttpResult.ConnectionError, 0, "", e.Message);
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
            // Checked before storing: a body of exactly 1048576 bytes passes, one more byte
            // throws, and RunAsync turns that into a ConnectionError.
            if (ms.Length + n > MaxBodyBytes) throw new IOException($"Response larger than {MaxBodyBytes} bytes.");
            ms.Write(buffer, 0, n);
        }
        // GetBuffer avoids a copy but may be longer than the content, hence the explicit length.
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
