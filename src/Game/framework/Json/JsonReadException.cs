namespace Prismfall.Framework.Json;

/// <summary>A read that cannot go on (a typed collection holding the wrong kind, too deep a nesting...).</summary>
public sealed class JsonReadException(string message) : Exception(message);
