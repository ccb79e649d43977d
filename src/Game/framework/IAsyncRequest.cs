namespace Prismfall.Framework;

/// <summary>Something that finishes later and is polled once a frame on the main thread.</summary>
public interface IAsyncRequest
{
    bool IsDone { get; }
}
