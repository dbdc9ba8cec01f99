/*
 * Checks WebRequest against a local loopback server: bodies, textures, failures, refused
 * addresses, built-in resources and aborting. Run sends a request from a coroutine on a Waiter
 * component and pumps frames until the routine resumes, which proves that yielding on a request
 * waits for it. Requests that must finish inside Send are sent directly, without any frame.
 * Results keep network errors, HTTP errors and image decoding errors apart, and the tests check
 * which of them is set.
 */
using System.Collections;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Engine.Tests.Net;

public class WebRequestTests : EngineTest
{
    private readonly LoopbackHttpServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the routine a component to run on. The request must be assigned before Wait starts,
    /// and resumed becomes true only once the yield on the request has ended.
    /// </summary>
    private sealed class Waiter : Component
    {
        public WebRequest? request;
        public bool resumed;
        public int resumedFrame;

        public IEnumerator Wait()
        {
            yield return request!.Send();
            resumed = true;
            resumedFrame = Time.frameCount;
        }
    }

    /// <summary>
    /// The pump returns false if the routine has not resumed in time, and the message then names
    /// the address. The isDone check makes sure the routine did not resume early.
    /// </summary>
    private static WebRequest Run(WebRequest request)
    {
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.request = request;
        waiter.StartCoroutine(waiter.Wait());
        Assert.True(LoopbackHttpServer.PumpFrames(() => waiter.resumed), $"the routine did not resume after {request.url}");
        Assert.True(request.isDone);
        return request;
    }

    /// <summary>
    /// Sets just the pixel at (0, 0), which the texture test reads back after decoding to show that
    /// colour and position survive the round trip.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var t = new Texture2D(w, h);
        t.SetPixel(0, 0, Color.FromHex("#ff0000"));
        return ImageCodec.EncodePng(t);
    }

    [Fact]
    public void A_routine_waits_for_the_body_and_resumes_with_it()
    {
        server.ServeText("hello", "hi there");
        var r = Run(WebRequest.Get(server.Url("hello")));
        Assert.False(r.isNetworkError || r.isHttpError, r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("hi there", System.Text.Encoding.UTF8.GetString(r.data!));
        // A plain Get does not decode, so texture stays null whatever the body holds.
        Assert.Null(r.texture);
    }

    [Fact]
    public void A_texture_request_decodes_the_image_or_says_why_not()
    {
        server.Serve("icon.png", Png(5, 3), "image/png");
        server.ServeText("page.html", "<html>not an image</html>", "text/html");
        var good = Run(WebRequest.GetTexture(server.Url("icon.png")));
        Assert.NotNull(good.texture);
        Assert.Equal((5, 3), (good.texture!.width, good.texture.height));
        Assert.Equal(Color.FromHex("#ff0000"), good.texture.GetPixel(0, 0));

        // The server delivers the page normally, so neither error flag is set. A body that cannot
        // be decoded is reported through textureError and a null texture.
        var bad = Run(WebRequest.GetTexture(server.Url("page.html")));
        Assert.False(bad.isNetworkError || bad.isHttpError);
        Assert.Null(bad.texture);
        Assert.Contains("not an image", bad.textureError);
    }

    public enum Failure { NotFound, ServerError, Reset, Timeout, DeclaredTooLarge, StreamedTooLarge, Refused }

    /// <summary>
    /// Each row gives the failure, whether it counts as a network error, and a part of the expected
    /// text. The answers with status 404 and 500 are HTTP errors; the other rows are network
    /// errors.
    /// </summary>
    [Theory]
    [InlineData(Failure.NotFound, false, "404")]
    [InlineData(Failure.ServerError, false, "500")]
    [InlineData(Failure.Reset, true, "")]
    [InlineData(Failure.Timeout, true, "timed out after 0.3 s")]
    [InlineData(Failure.DeclaredTooLarge, true, "more than the 1000 bytes allowed")]
    [InlineData(Failure.StreamedTooLarge, true, "more than the 1000 bytes allowed")]
    [InlineData(Failure.Refused, true, "Cannot connect")]
    public void Failures_are_flagged_with_an_error_text(Failure failure, bool network, string errorPart)
    {
        // Five times the 1000 bytes allowed below. A chunked response does not announce its
        // length, so the limit must also hold while the body is being read.
        var big = new byte[5000];
        switch (failure)
        {
            case Failure.NotFound: break; // unmapped path
            case Failure.ServerError: server.Status("x", 500); break;
            case Failure.Reset: server.Reset("x"); break;
            case Failure.Timeout: server.Silent("x"); break;
            case Failure.DeclaredTooLarge: server.Serve("x", big); break;
            case Failure.StreamedTooLarge: server.Serve("x", big, chunked: true); break;
        }
        var url = failure == Failure.Refused ? $"http://127.0.0.1:{FreeClosedPort()}/x" : server.Url("x");
        var r = Run(WebRequest.Get(url, timeoutSeconds: 0.3f, maxBytes: 1000));
        // Together these two checks require exactly one of the flags to be set.
        Assert.Equal(network, r.isNetworkError);
        Assert.Equal(!network, r.isHttpError);
        Assert.NotEqual("", r.error);
        Assert.Contains(errorPart, r.error);
        // For the streamed case this also means that the part read before the limit is not handed
        // out.
        Assert.Null(r.data);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "'file' scheme")]
    [InlineData("ftp://127.0.0.1/x.png", "'ftp' scheme")]
    [InlineData("javascript:alert(1)", "'javascript' scheme")]
    [InlineData("icons/x.png", "not a valid web address")]
    [InlineData("", "No address")]
    public void Only_http_and_https_addresses_are_fetched(string url, string reason)
    {
        // No frame is stepped between Send and the checks, so the refusal has to happen inside
        // Send itself.
        var r = WebRequest.Get(url).Send();
        Assert.True(r.isDone, "a refused address completes at once");
        Assert.True(r.isNetworkError);
        Assert.Contains(reason, r.error);
    }

    [Fact]
    public void Built_in_resources_resolve_by_name_and_unknown_names_are_not_found()
    {
        var png = Png(2, 2);
        BuiltInResources.Register("test/dot.png", () => png);
        var found = WebRequest.GetTexture("builtin://test/dot.png").Send();
        Assert.True(found.isDone);
        Assert.NotNull(found.texture);
        // The name is looked up among the registered resources and not used as a path, so an
        // unknown one gives a 404 and counts as an HTTP error.
        var missing = WebRequest.GetTexture("builtin://test/../../etc/passwd").Send();
        Assert.True(missing.isHttpError);
        Assert.Equal(404, missing.responseCode);
    }

    [Fact]
    public void Aborting_finishes_the_request_as_a_network_error()
    {
        server.Silent("slow");
        // The long timeout ensures that the abort, and not the time limit, ends the request.
        var r = WebRequest.Get(server.Url("slow"), timeoutSeconds: 30).Send();
        r.Abort();
        Assert.True(LoopbackHttpServer.PumpFrames(() => r.isDone));
        Assert.True(r.isNetworkError);
        Assert.Contains("aborted", r.error);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. Stopping the listener leaves that port with
    /// nobody listening, so a connection to it is refused.
    /// </summary>
    private static int FreeClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
