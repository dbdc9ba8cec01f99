using System.Net;
using System.Net.Http.Headers;

namespace Cadenzo.Engine;

/// <summary>
/// One HTTP GET that a timed routine can wait on (<c>yield return request.Send();</c>). The download
/// runs on the thread pool through a shared <see cref="HttpClient"/>; the routine resumes on the main
/// thread once <see cref="isDone"/> is set. Every request has a timeout and a cap on the body size, so
/// a slow or hostile server cannot stall the game or exhaust memory. Only http and https addresses are
/// fetched, plus the game's own built-in resources (<see cref="BuiltInResources"/>, "builtin://NAME").
/// With <see cref="GetTexture"/> the body is also decoded as an image (off the main thread).
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    public const float DefaultTimeoutSeconds = 10f;
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private static readonly HttpClient client = CreateClient();
    private readonly bool decodeTexture;
    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private int started;

    private WebRequest(string? url, bool decodeTexture, float timeoutSeconds, long maxBytes)
    {
        this.url = url ?? "";
        this.decodeTexture = decodeTexture;
        this.timeoutSeconds = timeoutSeconds > 0 && float.IsFinite(timeoutSeconds) ? timeoutSeconds : DefaultTimeoutSeconds;
        this.maxBytes = maxBytes > 0 ? maxBytes : DefaultMaxBytes;
    }

    /// <summary>A request for the body as bytes.</summary>
    public static WebRequest Get(string? url, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxBytes) =>
        new(url, false, timeoutSeconds, maxBytes);

    /// <summary>A request whose body is decoded as an image into <see cref="texture"/>.</summary>
    public static WebRequest GetTexture(string? url, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxBytes) =>
        new(url, true, timeoutSeconds, maxBytes);

    /// <summary>Like <see cref="GetTexture(string?, float, long)"/>, refusing images wider or taller than
    /// <paramref name="maxDimension"/> before their pixels are decoded.</summary>
    public static WebRequest GetTexture(string? url, float timeoutSeconds, long maxBytes, int maxDimension) =>
        new(url, true, timeoutSeconds, maxBytes) { maxTextureDimension = Math.Clamp(maxDimension, 1, ImageCodec.MaxDimension) };

    /// <summary>Largest width or height a decoded texture may have.</summary>
    public int maxTextureDimension { get; private init; } = ImageCodec.MaxDimension;

    public string url { get; }
    public float timeoutSeconds { get; }
    public long maxBytes { get; }

    /// <summary>The request finished: with a body, an HTTP error, a network error or when aborted.</summary>
    public bool isDone => done;
    /// <summary>No HTTP answer was had: bad address, refused or reset connection, timeout, body over the cap, abort.</summary>
    public bool isNetworkError { get; private set; }
    /// <summary>The server answered with a status outside 200–299.</summary>
    public bool isHttpError { get; private set; }
    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string error { get; private set; } = "";
    /// <summary>The HTTP status code, or 0 when there was no answer.</summary>
    public int responseCode { get; private set; }
    /// <summary>The body of a successful request.</summary>
    public byte[]? data { get; private set; }
    /// <summary>The decoded image of a successful <see cref="GetTexture"/> request, or null when the body is not an image.</summary>
    public Texture2D? texture { get; private set; }
    /// <summary>Why the body could not be decoded as an image; empty otherwise.</summary>
    public string textureError { get; private set; } = "";

    public bool keepWaiting => !done;

    /// <summary>Starts the download (once) and returns the request itself to wait on.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return this;
        if (BuiltInResources.IsBuiltInUrl(url)) CompleteFromBuiltIn();
        else if (!TryHttpUri(url, out var uri, out var refusal)) FailNetwork(refusal);
        else _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops a running download; the request finishes as a network error.</summary>
    public void Abort()
    {
        if (done) return;
        try { cancel.Cancel(); } catch (ObjectDisposedException) { }
    }

    /// <summary>True for absolute http and https addresses; anything else gets a refusal reason.</summary>
    public static bool TryHttpUri(string? address, out Uri uri, out string refusal)
    {
        uri = null!;
        refusal = "";
        if (string.IsNullOrWhiteSpace(address)) { refusal = "No address was given."; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) { refusal = $"'{address}' is not a valid web address."; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"'{address}' uses the '{parsed.Scheme}' scheme; only http and https addresses are allowed.";
            return false;
        }
        uri = parsed;
        return true;
    }

    private async Task RunAsync(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                FailHttp($"HTTP/{response.Version} {responseCode} {response.ReasonPhrase}".TrimEnd());
                return;
            }
            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                FailNetwork($"The response is {declared} bytes, more than the {maxBytes} bytes allowed.");
                return;
            }
            var body = await ReadCappedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body == null)
            {
                FailNetwork($"The response is more than the {maxBytes} bytes allowed.");
                return;
            }
            Succeed(body);
        }
        catch (OperationCanceledException)
        {
            FailNetwork(cancel.IsCancellationRequested ? "The request was aborted." : $"The request timed out after {timeoutSeconds:0.###} s.");
        }
        catch (HttpRequestException e)
        {
            FailNetwork(DescribeNetworkFailure(e));
        }
        catch (IOException e)
        {
            FailNetwork($"The connection broke off: {e.Message}");
        }
        catch (Exception e)
        {
            FailNetwork($"The request failed: {e.Message}");
        }
    }

    /// <summary>Reads the body, or returns null as soon as it grows past the cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return buffer.ToArray();
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static string DescribeNetworkFailure(HttpRequestException e)
    {
        var inner = e.InnerException?.Message;
        return string.IsNullOrEmpty(inner) || inner == e.Message ? $"Cannot connect: {e.Message}" : $"Cannot connect: {e.Message} ({inner})";
    }

    private void CompleteFromBuiltIn()
    {
        var body = BuiltInResources.Read(url);
        if (body == null)
        {
            responseCode = 404;
            FailHttp($"The built-in resource '{url}' does not exist.");
            return;
        }
        responseCode = 200;
        if (body.LongLength > maxBytes) { FailNetwork($"The built-in resource '{url}' is more than the {maxBytes} bytes allowed."); return; }
        Succeed(body);
    }

    private void Succeed(byte[] body)
    {
        data = body;
        if (decodeTexture)
        {
            try
            {
                texture = ImageCodec.Decode(body, maxTextureDimension);
                texture.name = url;
            }
            catch (ImageDecodeException e) { textureError = e.Message; }
        }
        Finish();
    }

    private void FailHttp(string message)
    {
        isHttpError = true;
        error = message;
        Finish();
    }

    private void FailNetwork(string message)
    {
        isNetworkError = true;
        error = message;
        Finish();
    }

    private void Finish()
    {
        cancel.Dispose();
        done = true; // volatile write: the results above are visible to the main thread once it sees this
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(DefaultTimeoutSeconds),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // Per-request timeouts are enforced with cancellation; the client's own stays out of the way.
        var http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Cadenzo", "1.0"));
        return http;
    }
}
