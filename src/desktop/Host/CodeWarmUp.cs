using System.Diagnostics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Desktop.Host;

/// <summary>
/// Compiles the game's code on a worker while the menu and the loading screen run, so a new world's first steps
/// and first draws do not compile it on the main thread (a tenth of a second and more in one frame). Every
/// non-generic method of the given assemblies is prepared, and so is every closed generic method their code calls
/// (a list of the game's own structs, say), which preparing the caller alone leaves to its first call.
/// Preparing makes the same first-tier code a first call would make and runs no static constructor, so what the
/// game does is unchanged; only where the compiling happens moves.
/// </summary>
internal sealed class CodeWarmUp
{
    private static readonly object Gate = new();
    private static Task<CodeWarmUp>? _task;

    /// <summary>Methods prepared, and how many of them were closed generic callees.</summary>
    public int Prepared { get; private set; }
    public int GenericCallees { get; private set; }

    /// <summary>Methods the runtime refused to prepare (a constraint it checks only then, a missing type).</summary>
    public int Failed { get; private set; }

    /// <summary>Wall time of the whole pass on its worker.</summary>
    public double Milliseconds { get; private set; }

    /// <summary>The process's warm-up, started on a worker by the first call.</summary>
    public static Task<CodeWarmUp> Start(params Assembly[] assemblies)
    {
        lock (Gate)
        {
            return _task ??= Task.Factory.StartNew(() =>
            {
                var warm = new CodeWarmUp();
                warm.Run(assemblies);
                return warm;
            }, CancellationToken.None, TaskCreationOptions.LongRunning, System.Threading.Tasks.TaskScheduler.Default);
        }
    }

    /// <summary>The warm-up of what a window's run uses: the engine, the game, the physics and this host.</summary>
    public static Task<CodeWarmUp> StartForGame() =>
        Start(typeof(Runtime).Assembly, typeof(GameContent).Assembly, typeof(Jitter2.World).Assembly, typeof(CodeWarmUp).Assembly);

    /// <summary>The running or finished warm-up, if one was started.</summary>
    public static Task<CodeWarmUp>? Current
    {
        get { lock (Gate) return _task; }
    }

    /// <summary>The run report's section: whether the pass is done, what it prepared and how long it took.</summary>
    public static object Report() => Current switch
    {
        null => new { started = false },
        { IsCompletedSuccessfully: true, Result: var w } => new
        {
            started = true,
            done = true,
            prepared = w.Prepared,
            genericCallees = w.GenericCallees,
            failed = w.Failed,
            ms = Math.Round(w.Milliseconds, 1),
            doneAtMs = Math.Round(w.DoneAtMs, 1),
        },
        var t => new { started = true, done = false, faulted = t.IsFaulted },
    };

    /// <summary>When the pass ended, in milliseconds since the process started.</summary>
    public double DoneAtMs { get; private set; }

    private readonly HashSet<MethodBase> _seen = new();

    /// <summary>How far calls are followed into generic code (a list's Add, then its growing).</summary>
    private const int CalleeDepth = 8;

    /// <summary>Prepares every method of <paramref name="assemblies"/>, in their order, and their closed generic callees.</summary>
    public void Run(IEnumerable<Assembly> assemblies) => Run(assemblies.SelectMany(TypesOf));

    /// <summary>Prepares every method of <paramref name="types"/> (open generic ones are left out) and their closed generic callees.</summary>
    internal void Run(IEnumerable<Type> types)
    {
        var clock = Stopwatch.StartNew();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in MethodsOf(type))
            {
                Prepare(method);
                PrepareGenericCallees(method, CalleeDepth);
            }
        }
        Milliseconds = clock.Elapsed.TotalMilliseconds;
        try
        {
            using var self = Process.GetCurrentProcess();
            DoneAtMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            DoneAtMs = 0; // unknown
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        foreach (var m in type.GetMethods(Declared)) yield return m;
        // Static constructors too: compiled, not run (they run when the game first needs them, in its order).
        foreach (var c in type.GetConstructors(Declared)) yield return c;
        if (type.TypeInitializer is { } init) yield return init;
    }

    private static bool HasBody(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return false;
        var impl = m.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) != 0) return false;
        return (m.Attributes & MethodAttributes.PinvokeImpl) == 0;
    }

    private void Prepare(MethodBase m)
    {
        if (!HasBody(m) || !_seen.Add(m)) return;
        try
        {
            var owner = m.DeclaringType;
            if (owner is { IsGenericType: true })
                RuntimeHelpers.PrepareMethod(m.MethodHandle, owner.GetGenericArguments().Select(t => t.TypeHandle).ToArray());
            else
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Prepared++;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or NotSupportedException
                                      or InvalidOperationException or FileNotFoundException or MissingMethodException)
        {
            Failed++;
        }
    }

    /// <summary>The closed generic methods that <paramref name="caller"/>'s code calls, creates or takes the address of.</summary>
    private void PrepareGenericCallees(MethodBase caller, int depth)
    {
        if (depth <= 0) return;
        byte[]? il;
        try
        {
            il = caller.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException)
        {
            return;
        }
        if (il == null) return;
        var module = caller.Module;
        Type[]? typeArgs = caller.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        foreach (int token in CallTokens(il))
        {
            MethodBase? callee;
            try
            {
                callee = module.ResolveMethod(token, typeArgs, methodArgs);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException)
            {
                continue;
            }
            if (callee == null || callee.ContainsGenericParameters) continue;
            bool generic = callee.IsGenericMethod || callee.DeclaringType is { IsGenericType: true };
            if (!generic || _seen.Contains(callee)) continue;
            int before = Prepared;
            if (callee.IsGenericMethod) PrepareGenericMethod(callee);
            else Prepare(callee);
            if (Prepared == before) continue;
            GenericCallees++;
            if (callee.DeclaringType is { IsGenericType: true, TypeInitializer: { } init } && !_seen.Contains(init))
            {
                Prepare(init);
                GenericCallees++;
            }
            PrepareGenericCallees(callee, depth - 1);
        }
    }

    private void PrepareGenericMethod(MethodBase m)
    {
        if (!HasBody(m) || !_seen.Add(m)) return;
        try
        {
            var typeArgs = m.DeclaringType is { IsGenericType: true } owner ? owner.GetGenericArguments().Select(t => t.TypeHandle).ToArray() : null;
            var methodArgs = m.GetGenericArguments().Select(t => t.TypeHandle).ToArray();
            if (typeArgs == null) RuntimeHelpers.PrepareMethod(m.MethodHandle, methodArgs);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, typeArgs.Concat(methodArgs).ToArray());
            Prepared++;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or NotSupportedException
                                      or InvalidOperationException or FileNotFoundException or MissingMethodException)
        {
            Failed++;
        }
    }

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static CodeWarmUp()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (op.Size == 1) OneByte[v] = op;
            else if ((v >> 8) == 0xFE) TwoByte[v & 0xFF] = op;
        }
    }

    /// <summary>The method tokens of every call, callvirt, newobj, ldftn and ldvirtftn in a method body.</summary>
    internal static IEnumerable<int> CallTokens(byte[] il)
    {
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE)
            {
                if (i + 1 >= il.Length) yield break;
                op = TwoByte[il[i + 1]];
                i += 2;
            }
            else
            {
                op = OneByte[il[i]];
                i += 1;
            }
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => i + 4 <= il.Length ? 4 + 4 * BitConverter.ToInt32(il, i) : il.Length,
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod && i + 4 <= il.Length) yield return BitConverter.ToInt32(il, i);
            i += operand;
        }
    }
}
