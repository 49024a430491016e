using System.Collections.Concurrent;
using System.Reflection;

namespace Evosaur.Engine;

/// <summary>Which per-step hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool WillRender { get; private init; }

    /// <summary>The contact reports the type handles, one bit per <see cref="ContactHook"/>.</summary>
    public int ContactHooks { get; private init; }

    /// <summary>About how many cache lines an instance spans (at most 16), for <see cref="CachePrefetch"/>.</summary>
    public int Lines { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static type => new ComponentTypeInfo
    {
        FixedUpdate = Overrides(type, "FixedUpdate"),
        Update = Overrides(type, "Update"),
        LateUpdate = Overrides(type, "LateUpdate"),
        WillRender = Overrides(type, "OnWillRenderObject"),
        ContactHooks = (Overrides(type, "OnCollisionStay", typeof(Collision)) ? 1 << (int)ContactHook.Stay : 0) |
                       (Overrides(type, "OnCollisionExit", typeof(Collision)) ? 1 << (int)ContactHook.Exit : 0) |
                       (Overrides(type, "OnTriggerEnter", typeof(Collider)) ? 1 << (int)ContactHook.TriggerEnter : 0) |
                       (Overrides(type, "OnTriggerStay", typeof(Collider)) ? 1 << (int)ContactHook.TriggerStay : 0) |
                       (Overrides(type, "OnTriggerExit", typeof(Collider)) ? 1 << (int)ContactHook.TriggerExit : 0),
        Lines = Math.Clamp((InstanceBytes(type) + 16 + 63) / 64, 1, 16),
    });

    // The fields' sizes added up over the class chain (padding aside): near enough to know how far an object reaches.
    private static int InstanceBytes(Type type)
    {
        int bytes = 0;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                bytes += FieldBytes(f.FieldType);
        return bytes;
    }

    private static int FieldBytes(Type t)
    {
        if (!t.IsValueType) return IntPtr.Size;
        if (t.IsEnum) t = Enum.GetUnderlyingType(t);
        if (t == typeof(bool) || t == typeof(byte) || t == typeof(sbyte)) return 1;
        if (t == typeof(char) || t == typeof(short) || t == typeof(ushort)) return 2;
        if (t.IsPrimitive) return System.Runtime.InteropServices.Marshal.SizeOf(t);
        int sum = 0;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)) sum += FieldBytes(f.FieldType);
        return Math.Max(sum, 1);
    }

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>The contact reports a component can handle.</summary>
internal enum ContactHook { Stay, Exit, TriggerEnter, TriggerStay, TriggerExit }
