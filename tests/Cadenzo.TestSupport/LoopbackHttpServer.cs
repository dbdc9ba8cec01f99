using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Cadenzo.Testing;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port for tests of downloads: each path answers with a
/// body, a status, a connection cut, silence (a timeout) or a held answer released by the test.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();
    private readonly Task loop;

    public LoopbackHttpServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    /// <summary>Paths requested so far, in order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public void Map(string path, Func<HttpListenerContext, Task> handler) => routes["/" + path.TrimStart('/')] = handler;

    public void Serve(string path, byte[] body, string contentType = "application/octet-stream", bool chunked = false) =>
        Map(path, async ctx =>
        {
            ctx.Response.ContentType = contentType;
            if (chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });

    public void ServeText(string path, string text, string contentType = "application/json") =>
        Serve(path, System.Text.Encoding.UTF8.GetBytes(text), contentType);

    public void Status(string path, int status) => Map(path, ctx =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.Close();
        return Task.CompletedTask;
    });

    /// <summary>Promises a body, sends the first bytes of it and cuts the connection.</summary>
    public void Reset(string path) => Map(path, async ctx =>
    {
        ctx.Response.ContentLength64 = 100_000;
        await ctx.Response.OutputStream.WriteAsync(new byte[64]);
        await ctx.Response.OutputStream.FlushAsync();
        ctx.Response.Abort();
    });

    /// <summary>Never answers (until the server stops).</summary>
    public void Silent(string path) => Map(path, async ctx =>
    {
        try { await Task.Delay(Timeout.Infinite, stopping.Token); } catch (OperationCanceledException) { }
        ctx.Response.Abort();
    });

    /// <summary>Answers with <paramref name="body"/> once <paramref name="release"/> is set.</summary>
    public void Held(string path, byte[] body, ManualResetEventSlim release) => Map(path, async ctx =>
    {
        await Task.Run(() => release.Wait(stopping.Token));
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    });

    /// <summary>Steps frames until <paramref name="until"/> holds, giving the downloads on the thread
    /// pool a moment between frames; false when it still does not hold after <paramref name="limitSeconds"/>.</summary>
    public static bool PumpFrames(Func<bool> until, double limitSeconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Cadenzo.Engine.FrameLoop.Step(1.0 / 60.0);
            if (until()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url?.AbsolutePath ?? "/";
        Requests.Enqueue(path);
        try
        {
            if (routes.TryGetValue(path, out var handler)) await handler(ctx);
            else
            {
                ctx.Response.StatusCode = 404;
                ctx.Response.Close();
            }
        }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stopping.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
        try { loop.Wait(2000); } catch (Exception) { }
    }
}
