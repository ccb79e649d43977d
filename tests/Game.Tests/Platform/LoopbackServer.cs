/*
 * Serves real HTTP to the code under test, so its client runs over an actual socket. The
 * constructor binds a free port and starts the Serve loop, which hands each incoming request to
 * its own Respond task. Respond records the request, asks the test's handler for an answer and
 * writes it back. Dispose ends both the loop and any answer still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Prismfall.Game.Tests.Platform;

/// <summary>A real HTTP server on the loopback address for one test: each request is answered by the test's handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>An answer: its status, its body, and how long the server waits before sending it.</summary>
    public sealed record Answer(int Status, string Body, TimeSpan Delay = default);

    /// <summary>A request as it arrived.</summary>
    public sealed record Request(string Method, string PathAndQuery, string? Authorization, string Body);

    private readonly HttpListener listener = new();
    private readonly Func<Request, Answer> handler;
    /// <summary>
    /// Locked on itself, since Respond tasks add to it from pool threads while the test reads it.
    /// </summary>
    private readonly List<Request> requests = new();
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<Request, Answer> handler)
    {
        this.handler = handler;
        int port = FreePort();
        // HttpListener accepts only prefixes that end in a slash.
        BaseAddress = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseAddress);
        // Listening begins before the constructor returns, so a client may connect as soon as it
        // has the address.
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    public IReadOnlyList<Request> Requests
    {
        // Copied under the lock, so a caller can enumerate it while more requests arrive.
        get { lock (requests) return requests.ToArray(); }
    }

    /// <summary>A server that always gives the same answer.</summary>
    public static LoopbackServer Always(int status, string body, TimeSpan delay = default) => new(_ => new Answer(status, body, delay));

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes this wait throw, which is the normal way out of the
            // loop.
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            // Not awaited, so a delayed answer does not hold up the next request. The handler can
            // therefore run on several threads at once.
            _ = Task.Run(() => Respond(context));
        }
    }

    private async Task Respond(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var request = new Request(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, context.Request.Headers["Authorization"], body);
            // Recorded before the handler runs, so a request whose handler throws is still listed.
            lock (requests) requests.Add(request);
            var answer = handler(request);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, stop.Token).ConfigureAwait(false);
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = "application/json";
            // The length is in encoded bytes, not characters: "é" counts as 2.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception)
        {
            // A handler that throws makes the client see a broken connection instead of a status.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is stopped so that the listener can
        // bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelled first, so delayed answers end at once instead of outliving the test.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
