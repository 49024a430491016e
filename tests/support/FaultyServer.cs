/*
 * Runs a loopback server that misbehaves in one chosen way, for testing how a client copes. The
 * constructor starts listening, publishes BaseUrl and launches AcceptLoop, which counts and keeps
 * each client and hands it to Serve. Serve acts out the fault, usually after ReadRequest has
 * consumed the request headers, with Response building the well-formed answers. Dispose cancels
 * the shared token, stops the listener and closes the kept clients, which ends the connections
 * that were left hanging.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Evosaur.Tests.Support;

/// <summary>How a <see cref="FaultyServer"/> misbehaves.</summary>
public enum Fault
{
    /// <summary>Accepts the connection and never answers.</summary>
    Hang,

    /// <summary>Reads the request, then resets the connection.</summary>
    Reset,

    /// <summary>A well-formed answer, one byte every 150 ms.</summary>
    SlowBytes,

    /// <summary>200 OK and then body bytes as fast as the client takes them, far past any limit.</summary>
    HugeBody,

    /// <summary>200 OK with random bytes for a body.</summary>
    GarbageBody,

    /// <summary>Random bytes where the status line should be.</summary>
    GarbageResponse,

    /// <summary>TLS with a self-signed certificate for another name.</summary>
    BadCertificate,

    /// <summary>Accepts TLS connections and never sends its hello.</summary>
    TlsHang,
}

/// <summary>A server on 127.0.0.1 (a free port) that answers every request with one <see cref="Fault"/>.</summary>
public sealed class FaultyServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keeps clients open until Dispose, which is what makes a hanging connection stay hung. The
    /// accept loop and Dispose may run on different threads, so access goes through a lock on the
    /// list.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private readonly Fault _fault;
    private int _connections;

    public FaultyServer(Fault fault)
    {
        _fault = fault;
        _listener.Start();
        // The real port is known only once the listener has started; before that the endpoint
        // still says 0.
        int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // Only these two faults need an https address, so that the client begins a TLS handshake.
        bool tls = fault is Fault.BadCertificate or Fault.TlsHang;
        BaseUrl = $"{(tls ? "https" : "http")}://127.0.0.1:{port}/";
        _ = AcceptLoop();
    }

    public string BaseUrl { get; }

    /// <summary>Connections accepted so far.</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>
    /// Ends when the token is cancelled or the listener stops. Those exceptions are the normal way
    /// out and are swallowed, since nobody awaits this task.
    /// </summary>
    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref _connections);
                lock (_held) _held.Add(client);
                // Not awaited, so a client that is being kept waiting does not stop the next one
                // from being accepted.
                _ = Serve(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { }
    }

    private async Task Serve(TcpClient client)
    {
        var token = _stop.Token;
        try
        {
            var stream = client.GetStream();
            switch (_fault)
            {
                // The server does the same for both; with TlsHang the client's https address
                // leaves it waiting for the handshake instead of for an answer.
                case Fault.Hang:
                case Fault.TlsHang:
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case Fault.Reset:
                    await ReadRequest(stream, token);
                    // Lingering with a timeout of zero makes the close abort the connection with a
                    // reset instead of an orderly shutdown.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    break;
                case Fault.SlowBytes:
                    await ReadRequest(stream, token);
                    foreach (var b in Response("{\"oppo\":true,\"vivo\":true,\"hw\":true,\"city\":\"北京市\"}"u8.ToArray()))
                    {
                        // One write per byte keeps data trickling in, so a timeout on idle reads
                        // may never fire while the whole answer takes many seconds.
                        await stream.WriteAsync(new[] { b }, token);
                        await Task.Delay(150, token);
                    }
                    break;
                case Fault.HugeBody:
                    await ReadRequest(stream, token);
                    // No Content-Length is sent, so the client cannot refuse the body from its
                    // headers and has to limit what it reads.
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
                    var chunk = Encoding.ASCII.GetBytes(new string('{', 64 * 1024));
                    for (int i = 0; i < 4096; i++) await stream.WriteAsync(chunk, token); // 256 MiB at most
                    break;
                case Fault.GarbageBody:
                    await ReadRequest(stream, token);
                    await stream.WriteAsync(Response(RandomNumberGenerator.GetBytes(4096)), token);
                    break;
                case Fault.GarbageResponse:
                    await ReadRequest(stream, token);
                    await stream.WriteAsync(RandomNumberGenerator.GetBytes(4096), token);
                    // There are no headers to say where the data ends, so closing tells the client
                    // that nothing more will come.
                    client.Close();
                    break;
                case Fault.BadCertificate:
                    using (var ssl = new SslStream(stream))
                    {
                        // A client that checks certificates breaks off around here, and the
                        // exception is swallowed below. The valid answer that follows is reached
                        // only if the client accepts the certificate.
                        await ssl.AuthenticateAsServerAsync(SelfSigned.Value);
                        await ReadRequest(ssl, token);
                        await ssl.WriteAsync(Response("{\"hw\":true}"u8.ToArray()), token);
                    }
                    break;
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException
                                       or System.Security.Authentication.AuthenticationException)
        { }
    }

    /// <summary>
    /// The body is appended as raw bytes and its length counted in bytes, so random data and
    /// multi-byte text go out unchanged with a correct Content-Length.
    /// </summary>
    private static byte[] Response(byte[] body) =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n")
            .Concat(body).ToArray();

    /// <summary>Reads up to the blank line that ends the request's headers.</summary>
    private static async Task ReadRequest(Stream stream, CancellationToken token)
    {
        // Collects everything read so far, because the blank line may be split between two reads.
        var seen = new List<byte>();
        var buffer = new byte[1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token);
            // Zero bytes means the client closed its side; returning avoids an endless loop.
            if (n == 0) return;
            seen.AddRange(buffer.AsSpan(0, n).ToArray());
            if (Encoding.ASCII.GetString(seen.ToArray()).Contains("\r\n\r\n", StringComparison.Ordinal)) return;
        }
    }

    /// <summary>
    /// Made on first use and then shared by all servers in the process, as generating an RSA key is
    /// slow.
    /// </summary>
    private static readonly Lazy<X509Certificate2> SelfSigned = new(() =>
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=not-this-host.example", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday until tomorrow, so the dates are in order and only the name and the
        // issuer give a client reason to refuse.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate with its own private key, which remains
        // usable after key and cert are disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    });

    public void Dispose()
    {
        // Cancelling comes first so that pending waits end; disposing the clients then breaks any
        // read or write still in progress.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (var c in _held) c.Dispose();
    }
}
