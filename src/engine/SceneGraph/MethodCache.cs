/*
 * Finds instance methods by name and parameter list through reflection, caching each answer per
 * type and name so repeated lookups skip the walk in Search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Evosaur.Engine;

/// <summary>Operations looked up by name for delayed calls and inbound messages.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// A failed search is cached too, as null.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> StringArg = new();

    public static MethodInfo? FindParameterless(Type t, string name) =>
        NoArg.GetOrAdd((t, name), static k => Search(k.Item1, k.Item2, Type.EmptyTypes));

    public static MethodInfo? FindStringMethod(Type t, string name) =>
        StringArg.GetOrAdd((t, name), static k => Search(k.Item1, k.Item2, new[] { typeof(string) }));

    private static MethodInfo? Search(Type? t, string name, Type[] args)
    {
        // Stops before object, so "ToString" is found only if a class below it declares it.
        for (; t != null && t != typeof(object); t = t.BaseType)
        {
            // Looking at one class at a time also finds private methods of base classes, which a
            // lookup on the derived type omits.
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, args);
            if (m != null) return m;
        }
        return null;
    }
}
