namespace Evosaur.Engine;

/// <summary>
/// Where a runtime's HTTP requests go: the network by default (<see cref="NetworkHttpService"/>), or
/// <see cref="InMemoryHttpService"/> in tests that need no socket. Set through <see cref="RuntimeOptions.Http"/>.
/// </summary>
public interface IHttpService
{
    /// <summary>Starts a GET of <paramref name="url"/> that gives up after <paramref name="timeout"/>.</summary>
    HttpGet Get(string url, TimeSpan timeout);
}
