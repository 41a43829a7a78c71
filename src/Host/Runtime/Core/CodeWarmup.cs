using System.Reflection;
using System.Runtime.CompilerServices;

namespace Host;

/// <summary>
/// Compiles the code of whole assemblies on a background thread while the game starts, so the game's
/// thread does not stop to compile a method the first time play reaches it (the physics library's
/// contact code, first met when a body first lands, took 12–50 ms in one frame). Only code is
/// prepared: nothing is run, so no game state, random draw or physics id changes. Generic methods and
/// methods of generic types are compiled per type argument at first use, so they are left alone.
/// An assembly that already carries precompiled code (a release build) is left alone too (its
/// methods need no compiling at first use, and loading all its types ahead would only cost memory)
/// but for one kind of code the build could not make ahead: the generic types the engine's fields
/// are declared as, over a value type, where the type or an argument is the warmed assemblies' own
/// (a queue of input frames, a hook of a vector). About ten of their methods were compiled in the
/// process's first frame (about 1 ms of its 2 ms of compiling); those are prepared here.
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
            var seen = new HashSet<Type>();
            // Only for precompiled assemblies: compiled at run time, the instantiations met in play
            // are compiled at first use as before, and preparing all of them ahead cost the JIT
            // build's 20-level run about 5 % of its wall time on a loaded machine.
            // Only the engine's own fields: the instantiations the first frame met were all the
            // engine's, and reading every field of every warmed assembly loads all their types (about
            // 4 MB more of the window's memory).
            var engine = typeof(CodeWarmup).Assembly;
            if (Array.IndexOf(assemblies, engine) >= 0 && IsPrecompiled(engine.Location)) PrepareFieldInstantiations(engine, assemblies, seen);
            foreach (var asm in assemblies)
            {
                if (IsPrecompiled(asm.Location)) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, static t => t != null)!; }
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

    // The closed generic types over a value type that the fields of asm's types are declared as: each
    // method of each, compiled for that instantiation. Shared code over reference types is left out.
    static void PrepareFieldInstantiations(Assembly asm, Assembly[] warmed, HashSet<Type> seen)
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = Array.FindAll(e.Types, static t => t != null)!; }
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            FieldInfo[] fields;
            try { fields = t.GetFields(All); }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException) { continue; }
            foreach (var f in fields)
            {
                var ft = f.FieldType;
                if (!ft.IsConstructedGenericType || ft.ContainsGenericParameters || !seen.Add(ft)) continue;
                var args = ft.GenericTypeArguments;
                // Only where the generic type or an argument is the warmed assemblies' own: every field
                // over a value type would be about twice the time and a megabyte and a half more.
                bool valueArg = false, ours = Array.IndexOf(warmed, ft.Assembly) >= 0;
                foreach (var a in args)
                {
                    if (a.IsValueType) valueArg = true;
                    if (Array.IndexOf(warmed, a.Assembly) >= 0) ours = true;
                }
                if (!valueArg || !ours) continue;
                var handles = new RuntimeTypeHandle[args.Length];
                for (int i = 0; i < args.Length; i++) handles[i] = args[i].TypeHandle;
                foreach (var m in ft.GetMethods(All)) Prepare(m, handles);
                foreach (var c in ft.GetConstructors(All)) if (!c.IsStatic) Prepare(c, handles);
            }
        }
    }

    /// <summary>
    /// Whether the file at <paramref name="path"/> is a managed image that carries native code
    /// compiled ahead of time (its CLI header names a native header); false for plain IL, for no file
    /// (an assembly loaded from memory) and for anything that does not read as an image.
    /// </summary>
    public static bool IsPrecompiled(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            using var f = File.OpenRead(path);
            var r = new BinaryReader(f);
            f.Position = 0x3C;
            int pe = r.ReadInt32();
            f.Position = pe;
            if (r.ReadUInt32() != 0x00004550) return false; // "PE\0\0"
            f.Position = pe + 6;
            int sections = r.ReadUInt16();
            f.Position = pe + 20;
            int optionalSize = r.ReadUInt16();
            int optional = pe + 24;
            f.Position = optional;
            int magic = r.ReadUInt16();
            // The CLI header is data directory 14; the directories start 96 (PE32) or 112 (PE32+) bytes in.
            f.Position = optional + (magic == 0x20B ? 112 : 96) + 14 * 8;
            uint cliRva = r.ReadUInt32();
            if (cliRva == 0) return false;
            long cli = -1;
            for (int i = 0; i < sections; i++)
            {
                f.Position = optional + optionalSize + i * 40 + 8;
                uint virtualSize = r.ReadUInt32(), virtualAddress = r.ReadUInt32(), rawSize = r.ReadUInt32(), rawPointer = r.ReadUInt32();
                if (cliRva >= virtualAddress && cliRva < virtualAddress + Math.Max(virtualSize, rawSize)) { cli = rawPointer + (cliRva - virtualAddress); break; }
            }
            if (cli < 0) return false;
            // The managed native header's directory sits 64 bytes into the CLI header.
            f.Position = cli + 64 + 4;
            return r.ReadUInt32() > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException) { return false; }
    }

    static void Prepare(MethodBase m, RuntimeTypeHandle[]? instantiation = null)
    {
        // Methods with no IL of their own (abstract, native, supplied by the runtime) are skipped by
        // their flags: reading each method's body to find out cost megabytes of memory at start-up.
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) != 0) return;
        try
        {
            if (instantiation != null) RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref prepared);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
    }
}
