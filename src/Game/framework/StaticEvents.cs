using System.Reflection;
using System.Runtime.CompilerServices;

namespace Prismfall.Framework;

/// <summary>
/// The game's static events live as long as the process, their subscribers only as long as a world. When a world
/// ends, every static event declared in the game loses its subscribers, so a handler a level forgot to remove can
/// neither keep that level (and all it holds) alive nor hear the next world's events. Tests run one world at a time,
/// and so does the game.
/// </summary>
public static class StaticEvents
{
    private static FieldInfo[]? fields;
    private static readonly List<Action> tracked = new();

    /// <summary>An event that keeps its subscribers elsewhere (an <see cref="EventList{T}"/>) is cleared with the others.</summary>
    internal static void Track(Action clear)
    {
        lock (tracked) tracked.Add(clear);
    }

#pragma warning disable CA2255 // before any game code runs: no event can be subscribed before the hook is there
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void EndWithEveryWorld() => World.Disposed += _ => Clear();

    private static void Clear()
    {
        foreach (var f in fields ??= Find()) f.SetValue(null, null);
        lock (tracked)
            foreach (var clear in tracked) clear();
    }

    // A field-like event keeps its subscribers in a field of its own name; events with their own accessors keep them
    // elsewhere and are left to their owners.
    private static FieldInfo[] Find()
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<FieldInfo>();
        foreach (var type in typeof(StaticEvents).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var e in type.GetEvents(Declared))
                if (type.GetField(e.Name, Declared) is { } f && typeof(Delegate).IsAssignableFrom(f.FieldType)) found.Add(f);
        }
        return found.ToArray();
    }
}
