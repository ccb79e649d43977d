using System.Net.Http.Headers;
using System.Text;
using Prismfall.Framework;

namespace Prismfall.Platform.Http;

/// <summary>
/// One request to an outside service through the shared <see cref="HttpClient"/>. It completes on the main thread:
/// the answer is queued and delivered at the start of a frame, like every service answer. A request without a
/// usable address (nothing configured, the default) is never sent and fails with the next frame. Only https is spoken, with the
/// system's certificate checks, except to this machine's loopback address (a local test server). The body read is
/// capped at <see cref="MaxBodyBytes"/>; more fails the request.
/// </summary>
public sealed class ServiceWebRequest
{
    public const int DefaultMaxBodyBytes = 16 * 1024;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private Action<ServiceWebRequest>? completed;

    private ServiceWebRequest(Uri? uri) => Uri = uri;

    public Uri? Uri { get; }
    public bool IsDone { get; private set; }
    /// <summary>The server answered with a success status and a body within the cap.</summary>
    public bool IsSuccess { get; private set; }
    public int StatusCode { get; private set; }
    public string Text { get; private set; } = string.Empty;
    /// <summary>Why the request failed, without the address or anything secret.</summary>
    public string Error { get; private set; } = string.Empty;
    public int MaxBodyBytes { get; private set; } = DefaultMaxBodyBytes;

    /// <summary>
    /// The address of <paramref name="pathAndQuery"/> under a configured base address, or null when the base is not
    /// set, not absolute, not https (except loopback), or carries credentials.
    /// </summary>
    public static Uri? Address(string baseAddress, string pathAndQuery)
    {
        if (string.IsNullOrWhiteSpace(baseAddress)) return null;
        if (!Uri.TryCreate(baseAddress.TrimEnd('/') + "/", UriKind.Absolute, out var root)) return null;
        bool secure = root.Scheme == Uri.UriSchemeHttps;
        bool local = root.Scheme == Uri.UriSchemeHttp && root.IsLoopback;
        if (!(secure || local) || !string.IsNullOrEmpty(root.UserInfo) || !string.IsNullOrEmpty(root.Query) || !string.IsNullOrEmpty(root.Fragment)) return null;
        return Uri.TryCreate(root, pathAndQuery.TrimStart('/'), out var full) ? full : null;
    }

    /// <summary>A GET; <paramref name="onCompleted"/> runs on the main thread at the start of a later frame.</summary>
    public static ServiceWebRequest Get(Uri? uri, TimeSpan timeout, Action<ServiceWebRequest>? onCompleted, int maxBodyBytes = DefaultMaxBodyBytes)
        => Send(uri, HttpMethod.Get, null, null, timeout, onCompleted, maxBodyBytes);

    /// <summary>A request with an optional JSON body and Basic credentials.</summary>
    public static ServiceWebRequest Send(Uri? uri, HttpMethod method, string? jsonBody, (string User, string Password)? basic, TimeSpan timeout,
        Action<ServiceWebRequest>? onCompleted, int maxBodyBytes = DefaultMaxBodyBytes)
    {
        var request = new ServiceWebRequest(uri) { completed = onCompleted, MaxBodyBytes = maxBodyBytes };
        var answers = ServiceAnswers.Queue;
        if (uri is null)
        {
            // Never sent; the failure is answered like any other, with the next frame.
            answers.Post(() => request.Finish(false, 0, string.Empty, "not configured"));
            return request;
        }
        var message = new HttpRequestMessage(method, uri);
        if (jsonBody is not null) message.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        if (basic is { } credentials)
            message.Headers.Authorization = new AuthenticationHeaderValue("Basic",
                Convert.ToBase64String(Encoding.UTF8.GetBytes(credentials.User + ":" + credentials.Password)));
        _ = request.RunAsync(message, timeout, answers);
        return request;
    }

    private async Task RunAsync(HttpRequestMessage message, TimeSpan timeout, AnswerQueue answers)
    {
        bool ok = false;
        int status = 0;
        string text = string.Empty, error = string.Empty;
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > MaxBodyBytes) error = "the answer is too large";
            else
            {
                var read = await ReadCapped(response, cancel.Token).ConfigureAwait(false);
                if (read is null) error = "the answer is too large";
                else
                {
                    text = read;
                    ok = response.IsSuccessStatusCode;
                    if (!ok) error = "status " + status;
                }
            }
        }
        catch (OperationCanceledException) { error = "timed out"; }
        catch (HttpRequestException ex) { error = ex.HttpRequestError.ToString(); }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or DecoderFallbackException) { error = ex.GetType().Name; }
        finally { message.Dispose(); }
        answers.Post(() => Finish(ok, status, text, error));
    }

    private async Task<string?> ReadCapped(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MaxBodyBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total, buffer.Length - total), token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxBodyBytes) return null;
        return new UTF8Encoding(false, true).GetString(buffer, 0, total);
    }

    private void Finish(bool ok, int status, string text, string error)
    {
        IsSuccess = ok;
        StatusCode = status;
        Text = text;
        Error = error;
        IsDone = true;
        var callback = completed;
        completed = null;
        try { callback?.Invoke(this); }
        catch (Exception ex) { CustomDebug.LogError("A service request's answer handler failed: " + ex); }
    }
}
