namespace Evosaur.Engine;

public enum HttpResult { InProgress, Success, ConnectionError, ProtocolError }

/// <summary>
/// One HTTP GET, made by the runtime's <see cref="IHttpService"/>. It may finish in the background; a timed
/// task polls <see cref="IsDone"/> once per frame and then reads the text or the error on the main thread.
/// </summary>
public sealed class HttpGet
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _done;

    internal HttpGet(string url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
    }

    public string Url { get; }

    /// <summary>The time-out the request was made with.</summary>
    public TimeSpan Timeout { get; }

    public bool IsDone => _done;

    /// <summary>Completes when the request is done, for code off the frame loop (tests, tools).</summary>
    public Task Completion => _completion.Task;
    public HttpResult Result { get; private set; } = HttpResult.InProgress;
    public int ResponseCode { get; private set; }
    public string Text { get; private set; } = "";
    public string Error { get; private set; } = "";

    /// <summary>Starts a GET on the machine's network.</summary>
    [Obsolete("Use runtime.Http.Get, so tests can stand in for the network.", error: true)]
    public static HttpGet Start(string url, TimeSpan timeout) => NetworkHttpService.Instance.Get(url, timeout);

    /// <summary>The address as an HTTP or HTTPS URI, or null (the request then fails without a socket).</summary>
    internal static Uri? ParseUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>The error text of a status that is not a success, as the network client words it.</summary>
    internal static string StatusError(int code, string? reason) => $"HTTP/1.1 {code} {reason}";

    internal void Finish(HttpResult result, int code, string text, string error)
    {
        Result = result;
        ResponseCode = code;
        Text = text;
        Error = error;
        _done = true;
        _completion.TrySetResult();
    }
}
