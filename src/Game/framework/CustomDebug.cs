using System.Globalization;

namespace Prismfall.Framework;

/// <summary>
/// The game's one logging door; never throws, from any thread. Information lines are written only with the development
/// switch on (<see cref="Enable"/>); warnings and errors always are, so a player's log still tells what went wrong.
/// </summary>
public static class CustomDebug
{
    public const string DEFINE_DEBUG = "DEBUG_TARGET";

    /// <summary>The development switch (the game's --dev).</summary>
    public static bool Enable => Engine.Diagnostics.Log.DevelopmentBuild;

    public static void Log(object? message) => Write(LogLevel.Info, message, null);
    public static void Log(object? message, EngineObject? context) => Write(LogLevel.Info, message, context);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message, null);
    public static void LogWarning(object? message, EngineObject? context) => Write(LogLevel.Warning, message, context);
    public static void LogError(object? message) => Write(LogLevel.Error, message, null);
    public static void LogError(object? message, EngineObject? context) => Write(LogLevel.Error, message, context);

    public static void LogFormat(string format, params object?[] args) => WriteFormat(LogLevel.Info, format, args);
    public static void LogWarningFormat(string format, params object?[] args) => WriteFormat(LogLevel.Warning, format, args);
    public static void LogErrorFormat(string format, params object?[] args) => WriteFormat(LogLevel.Error, format, args);

    private static bool Writes(LogLevel level) => level >= LogLevel.Warning || Enable;

    private static void WriteFormat(LogLevel level, string format, object?[] args)
    {
        if (!Writes(level)) return;
        string text;
        try { text = string.Format(CultureInfo.InvariantCulture, format ?? string.Empty, args ?? Array.Empty<object?>()); }
        catch (FormatException) { text = format ?? string.Empty; }
        Write(level, text, null);
    }

    private static void Write(LogLevel level, object? message, EngineObject? context)
    {
        if (!Writes(level)) return;
        try
        {
            string text = message?.ToString() ?? "Null";
            if (context is not null) text += " (" + DescribeContext(context) + ")";
            Engine.Diagnostics.Log.Write(level, text);
        }
        catch (Exception)
        {
            // A message whose ToString throws must not take the caller down with it.
        }
    }

    private static string DescribeContext(EngineObject context) => context switch
    {
        GameObject go => CommonUtility.HierarchyPath(go),
        Component c when !c.IsDestroyed => CommonUtility.HierarchyPath(c.GameObject),
        _ => context.GetType().Name,
    };
}
