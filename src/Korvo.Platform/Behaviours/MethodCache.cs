/*
 * Finds instance methods by name through reflection and calls them. Collect gathers candidates
 * once per type and name, most derived class first; Find picks one by argument type, and TryCall
 * invokes it with or without the argument. A name with no match is cached as an empty array, so
 * repeated misses need no new scan.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvo.Platform.Behaviours;

/// <summary>Looks up methods by name for Invoke and SendMessage; lookups are cached per type.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>A method with no parameter (argType null) or one parameter that accepts argType.</summary>
    public static MethodInfo? Find(Type type, string name, Type? argType)
    {
        var all = Cache.GetOrAdd((type, name), static k => Collect(k.Item1, k.Item2));
        MethodInfo? none = null;
        foreach (var m in all)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0)
            {
                // Only a fallback when argType is set: for a string argument, M(string) later in
                // the list still wins over M().
                none ??= m;
            }
            else if (ps.Length == 1 && argType != null && ps[0].ParameterType.IsAssignableFrom(argType))
            {
                return m;
            }
            else if (ps.Length == 1 && argType == null && !ps[0].ParameterType.IsValueType)
            {
                // Null fits a reference-type parameter; such a method and a parameterless one
                // compete equally, and the first listed wins.
                none ??= m;
            }
        }

        return none;
    }

    public static bool TryCall(Behaviour target, string name, object? argument)
    {
        var m = Find(target.GetType(), name, argument?.GetType());
        if (m == null)
        {
            return false;
        }

        try
        {
            m.Invoke(target, m.GetParameters().Length == 0 ? null : [argument]);
        }
        catch (TargetInvocationException ex)
        {
            target.Host?.LogException(target, name, ex.InnerException ?? ex);
        }

        // True means a method was found, even if it threw.
        return true;
    }

    private static MethodInfo[] Collect(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Walking level by level includes private base methods, which reflection on the
            // derived type alone omits.
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
                {
                    list.Add(m);
                }
            }
        }

        return list.ToArray();
    }
}
