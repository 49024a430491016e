using System.Net;
using System.Net.Http;
using System.Text;

namespace Evosaur.Engine;

/// <summary>
/// HTTP answered from memory, at once and on the calling thread: for tests of what the game does with an
/// answer. Answers are looked up by the whole address, then by its path; anything else is a 404.
/// </summary>
public sealed class InMemoryHttpService : IHttpService
{
    /// <summary>What a request gets, worded as the network client words it.</summary>
    public sealed record Answer(HttpResult Result, int Status, string Body, string Error)
    {
        public static Answer Text(string body) => new(HttpResult.Success, 200, body, "");

        /// <summary>A body of raw bytes, decoded as the network client decodes them (UTF-8).</summary>
        public static Answer Bytes(byte[] body) => Text(Encoding.UTF8.GetString(body));

        /// <summary>An error status; the body still arrives, but it is no answer.</summary>
        public static Answer ErrorStatus(int code, string body = "") =>
            new(HttpResult.ProtocolError, code, body, HttpGet.StatusError(code, new HttpResponseMessage((HttpStatusCode)code).ReasonPhrase));

        /// <summary>No answer before the request's time-out.</summary>
        public static readonly Answer TimedOut = new(HttpResult.ConnectionError, 0, "", "Request timeout");
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Answer> _answers = new(StringComparer.Ordinal);
    private readonly List<HttpGet> _requests = new();

    /// <summary>Answers requests for <paramref name="urlOrPath"/> (an absolute address or a path such as "/getIp").</summary>
    public void Set(string urlOrPath, Answer answer)
    {
        lock (_gate) _answers[urlOrPath] = answer;
    }

    /// <summary>Every request so far, in order.</summary>
    public IReadOnlyList<HttpGet> Requests
    {
        get { lock (_gate) return _requests.ToArray(); }
    }

    /// <summary>Paths of every request so far, in order.</summary>
    public IReadOnlyList<string> RequestedPaths => Requests.Select(r => HttpGet.ParseUrl(r.Url)?.AbsolutePath ?? r.Url).ToArray();

    public HttpGet Get(string url, TimeSpan timeout)
    {
        var request = new HttpGet(url, timeout);
        var uri = HttpGet.ParseUrl(url);
        Answer? answer;
        lock (_gate)
        {
            _requests.Add(request);
            if (!_answers.TryGetValue(url, out answer) && uri != null) _answers.TryGetValue(uri.AbsolutePath, out answer);
        }
        if (uri == null)
        {
            request.Finish(HttpResult.ConnectionError, 0, "", $"Bad URL: {url}");
            return request;
        }
        answer ??= Answer.ErrorStatus(404, "not here");
        request.Finish(answer.Result, answer.Status, answer.Body, answer.Error);
        return request;
    }
}
