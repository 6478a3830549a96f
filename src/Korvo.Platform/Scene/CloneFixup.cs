/*
 * Separates a cloned component from its original, with which it still shares each reference after
 * a memberwise copy. Remap walks the fields listed by FieldsOf and clears, redirects or copies
 * each value by its kind, using a map from originals to copies. That map must already hold the
 * copied nodes and components, or references to them keep pointing at the originals. Field lists
 * are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Korvo.Platform.Behaviours;

namespace Korvo.Platform.Scene;

/// <summary>Remaps a cloned component's fields to the copies of the nodes and components they referred to.</summary>
internal static class CloneFixup
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
            {
                continue;
            }

            var t = f.FieldType;
            // Callbacks and running coroutines belong to the original, so the copy starts without
            // them.
            if (typeof(Delegate).IsAssignableFrom(t) || value is Coroutine)
            {
                f.SetValue(c, null);
            }
            else if (value is Node or Component)
            {
                // A target missing from the map lies outside the cloned subtree, and the copy goes
                // on sharing it.
                if (map.TryGetValue(value, out var mapped))
                {
                    f.SetValue(c, mapped);
                }
            }
            else if (value is ICloneableField cf)
            {
                f.SetValue(c, cf.CloneField(map));
            }
            else if (value is Array arr && !t.GetElementType()!.IsValueType)
            {
                // The array is copied even if no element is remapped; otherwise a write through
                // the clone would change the original's array.
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out var m))
                    {
                        copy.SetValue(m, i);
                    }
                }

                f.SetValue(c, copy);
            }
            else if (value is Array valueArray)
            {
                // Elements of value type hold nothing looked up in the map, so a plain copy is
                // enough.
                f.SetValue(c, valueArray.Clone());
            }
            else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var src = (IList)value;
                var copy = (IList)Activator.CreateInstance(t, src.Count)!;
                foreach (var e in src)
                {
                    copy.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                }

                f.SetValue(c, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Private fields of a base class are not returned for a derived type, so each level is
        // read on its own. Stopping before Component protects the node link that CloneTo has set.
        for (var cur = t; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly value fields were already copied with the object; readonly references
                // still need redirecting.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });
}

/// <summary>A field value that knows how to copy itself when its component is cloned.</summary>
internal interface ICloneableField
{
    /// <summary>
    /// The result is stored straight into the field, so it must fit the field's declared type.
    /// </summary>
    object CloneField(Dictionary<object, object> map);
}
