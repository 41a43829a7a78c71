using System.Reflection;
using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// Compiles the code of whole assemblies on a background thread while the game starts, so the game's
/// thread does not stop to compile a method the first time play reaches it (the physics library's
/// contact code, first met when a body first lands, took 12–50 ms in one frame). Only code is
/// prepared: nothing is run, so no game state, random draw or physics id changes. Generic methods and
/// methods of generic types are left alone (they are compiled per type argument at first use).
/// </summary>
public static class CodeWarmup
{
    static int started;

    /// <summary>Methods prepared so far (diagnostics).</summary>
    public static int Prepared => prepared;
    static int prepared;

    /// <summary>Set once every method of the assemblies has been prepared.</summary>
    public static ManualResetEventSlim Done { get; } = new(false);

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Run(Assembly[] assemblies)
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        try
        {
            foreach (var asm in assemblies)
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (var m in t.GetMethods(All)) Prepare(m);
                    foreach (var c in t.GetConstructors(All)) if (!c.IsStatic) Prepare(c);
                }
            }
        }
        finally { Done.Set(); }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        if (m.GetMethodBody() == null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
    }
}
