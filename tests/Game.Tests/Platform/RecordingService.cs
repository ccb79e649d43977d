namespace Prismfall.Game.Tests.Platform;

/// <summary>The calls a fake service was given, by method name and arguments, in order.</summary>
internal abstract class RecordingService
{
    public readonly List<(string Method, object?[] Args)> Calls = new();

    protected void Record(string method, params object?[] args) => Calls.Add((method, args));

    /// <summary>The arguments of every call of the method.</summary>
    public IEnumerable<object?[]> Of(string method) => Calls.Where(c => c.Method == method).Select(c => c.Args);

    public int Count(string method) => Calls.Count(c => c.Method == method);
}
