using System.Numerics;
using System.Reflection;

namespace Prismfall.Framework;

/// <summary>
/// Turns type names found in data into types, but only types the game's data may hold: the game's own types that
/// derive from the expected base, the plain value kinds, and lists, dictionaries and arrays of those. Anything else
/// (an arbitrary library type whose construction could do anything) is refused.
/// </summary>
public static class SafeTypeResolver
{
    private static readonly Type[] plainTypes =
    {
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long),
        typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(string), typeof(DateTime),
        typeof(TimeSpan), typeof(Guid), typeof(object), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
    };

    private static readonly Type[] containers = { typeof(List<>), typeof(Dictionary<,>), typeof(Nullable<>) };

    public static Type? Resolve(string name, Type expectedBase)
    {
        Type? t;
        try { t = Type.GetType(name, ResolveAssembly, ResolveType, throwOnError: false); }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
        return t is not null && IsAllowed(t) && expectedBase.IsAssignableFrom(t) ? t : null;
    }

    public static bool IsAllowed(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 && IsAllowed(t.GetElementType()!);
        if (t.IsGenericType)
        {
            if (Array.IndexOf(containers, t.GetGenericTypeDefinition()) < 0 && !IsGameAssembly(t.Assembly)) return false;
            foreach (var a in t.GetGenericArguments()) if (!IsAllowed(a)) return false;
            return true;
        }
        if (Array.IndexOf(plainTypes, t) >= 0) return true;
        if (t.IsEnum) return true;
        return IsGameAssembly(t.Assembly) && !typeof(Delegate).IsAssignableFrom(t);
    }

    private static bool IsGameAssembly(Assembly a) => a.GetName().Name?.StartsWith("Prismfall", StringComparison.Ordinal) == true;

    private static Assembly? ResolveAssembly(AssemblyName name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (AssemblyName.ReferenceMatchesDefinition(name, a.GetName()) || a.GetName().Name == name.Name) return a;
        return null;
    }

    private static Type? ResolveType(Assembly? assembly, string name, bool ignoreCase)
    {
        if (assembly is not null) return assembly.GetType(name, false, ignoreCase);
        // No assembly named: the framework's own module first, then the game's, then the base library.
        var own = typeof(SafeTypeResolver).Assembly.GetType(name, false, ignoreCase);
        if (own is not null) return own;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!IsGameAssembly(a)) continue;
            var t = a.GetType(name, false, ignoreCase);
            if (t is not null) return t;
        }
        return typeof(object).Assembly.GetType(name, false, ignoreCase);
    }
}
