/*
 * Finds by reflection which static events still hold a handler whose target the caller's predicate
 * claims. Holding walks two sets of static fields in the game's assembly: the delegates behind
 * field-like events, and the EventList fields, whose private storage it reads directly. Both sets
 * are gathered on first use and kept, while the subscribers are read anew on each call.
 */
using System.Reflection;

namespace Prismfall.Game.Tests.Framework;

/// <summary>The game's field-like static events, read as they stand: which of them hold a handler of some owner.</summary>
internal static class StaticSubscribers
{
    private static FieldInfo[]? fields;
    private static FieldInfo[]? lists;

    /// <summary>"Type.Event" for every static event with a handler whose target passes <paramref name="owned"/>.</summary>
    public static List<string> Holding(Func<object, bool> owned)
    {
        var found = new List<string>();
        foreach (var f in fields ??= Find())
        {
            // An event without subscribers holds null, which fails this pattern.
            if (f.GetValue(null) is not Delegate d) continue;
            foreach (var handler in d.GetInvocationList())
                if (handler.Target is { } target && owned(target))
                {
                    // An event is listed once however many of its handlers match. A delegate to a
                    // static method has a null Target and is not offered to the predicate.
                    found.Add(f.DeclaringType!.Name + "." + f.Name);
                    break;
                }
        }
        // The busy events keep their subscribers in lists.
        foreach (var f in lists ??= FindLists())
        {
            var list = f.GetValue(null);
            if (list is null) continue;
            // Relies on the private names items and count in EventList: after a rename there
            // GetField gives null and this line throws.
            var items = (Delegate[])list.GetType().GetField("items", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list)!;
            int count = (int)list.GetType().GetField("count", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(list)!;
            // The array may be longer than the number of subscribers, so the loop stops at count.
            for (int i = 0; i < count; i++)
                if (items[i].Target is { } target && owned(target))
                {
                    found.Add(f.DeclaringType!.Name + "." + f.Name);
                    break;
                }
        }
        return found;
    }

    private static FieldInfo[] FindLists()
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>();
        foreach (var type in typeof(Prismfall.Bombs.SimpleBomb).Assembly.GetTypes())
        {
            // A static field of an open generic type has no value to read until its type arguments
            // are known; GetValue would throw on it.
            if (type.ContainsGenericParameters) continue;
            foreach (var f in type.GetFields(Declared))
                if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Prismfall.Framework.EventList<>)) list.Add(f);
        }
        return list.ToArray();
    }

    private static FieldInfo[] Find()
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var list = new List<FieldInfo>();
        foreach (var type in typeof(Prismfall.Bombs.SimpleBomb).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            // The compiler gives a field-like event a backing field of the same name. An event
            // with its own add and remove gets none, so it is passed over here.
            foreach (var e in type.GetEvents(Declared))
                if (type.GetField(e.Name, Declared) is { } f && typeof(Delegate).IsAssignableFrom(f.FieldType)) list.Add(f);
        }
        return list.ToArray();
    }
}
