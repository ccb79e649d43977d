namespace Prismfall.Framework.Assets;

/// <summary>
/// A read of one content file by URL, with its bytes and text or an error text. Started at once on a worker thread
/// (or read on the spot for blocking loads); poll <see cref="IsDone"/> on the main thread.
/// </summary>
public sealed class StreamingRequest : IAsyncRequest, IDisposable
{
    private volatile bool isDone;
    private byte[]? bytes;
    private string? text;

    private StreamingRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => isDone;
    public string? Error { get; private set; }
    public byte[] Bytes => bytes ?? Array.Empty<byte>();
    public string Text => text ??= System.Text.Encoding.UTF8.GetString(Bytes);
    public bool IsDisposed { get; private set; }

    public static StreamingRequest Get(string url, bool blocking)
    {
        var r = new StreamingRequest(url);
        if (blocking) r.Read();
        else Task.Run(r.Read);
        return r;
    }

    private void Read()
    {
        try
        {
            var file = PathUtils.FileFromUrl(Url);
            if (file is null) Error = "Path is outside the content folder: " + Url;
            else if (!File.Exists(file)) Error = "File not found: " + Url;
            else bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error = ex.Message;
        }
        finally { isDone = true; }
    }

    public void Dispose()
    {
        IsDisposed = true;
        bytes = null;
        text = null;
    }
}
