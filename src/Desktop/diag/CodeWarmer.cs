using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace VornBlast.Desktop.Diag;

/// <summary>
/// Compiles the game's own code on a worker while the window opens and the backend starts.
/// Under the JIT every method is compiled on its first call, on the thread that calls it:
/// in play that is the frame thread, and the first seconds of a level (its first match, first
/// combo, first dialog) paid several milliseconds a frame for it. A native build has nothing to
/// compile and skips this. Generic code over value types is compiled per instantiation on first
/// use and is left to the JIT.
/// </summary>
internal static class CodeWarmer
{
    /// <summary>The assemblies the frame runs: the engine, the game, this executable and its window binding.</summary>
    internal static readonly Assembly[] Assemblies =
    [
        typeof(VornBlast.Engine.GameHost).Assembly,
        typeof(VornBlast.Game.GameApp).Assembly,
        typeof(CodeWarmer).Assembly,
        typeof(Raylib_cs.Raylib).Assembly,
    ];

    public static Task Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            // only ever an optimisation: whatever it meets, the game goes on and the JIT compiles as usual
            try { Warm(Assemblies); }
            catch (Exception e) { VornBlast.Engine.Log.Warn("code warming stopped: " + e.Message); }
            finally { done.SetResult(); }
        }) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Type handles that instantiate a generic method with reference types: the runtime shares one
    /// compiled body among every reference-type instantiation (GetComponent of any component), so
    /// compiling it once for the constraint's class, or object, covers them all. Null when a
    /// parameter must be a value type or implement an interface.
    /// </summary>
    private static RuntimeTypeHandle[]? SharedInstantiation(MethodBase method)
    {
        var parameters = method.GetGenericArguments();
        var handles = new RuntimeTypeHandle[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var constraints = p.GetGenericParameterConstraints();
            var baseClass = constraints.FirstOrDefault(c => c.IsClass && !c.ContainsGenericParameters);
            // a value type's code is its own; an interface would need a class that implements it
            if ((p.GenericParameterAttributes & GenericParameterAttributes.NotNullableValueTypeConstraint) != 0) return null;
            if (constraints.Any(c => c.IsInterface || c.ContainsGenericParameters || c == typeof(ValueType))) return null;
            handles[i] = (baseClass ?? typeof(object)).TypeHandle;
        }
        return handles;
    }

    /// <summary>Compiles every concrete method and constructor with a body (generic ones where their code is shared); returns how many.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only runs under the JIT, where nothing is trimmed")]
    public static int Warm(IEnumerable<Assembly> assemblies)
    {
        long t0 = Stopwatch.GetTimestamp();
        int compiled = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (method.IsAbstract) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        if (!method.IsGenericMethodDefinition) RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        else if (SharedInstantiation(method) is { } args) RuntimeHelpers.PrepareMethod(method.MethodHandle, args);
                        else continue;
                        compiled++;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // a method the runtime will not compile ahead of its call (or not for that instantiation,
                        // such as a constraint the stand-in class breaks): the JIT takes it then
                    }
                }
            }
        }
        VornBlast.Engine.Log.Debug($"code warmed: {compiled} methods in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        return compiled;
    }
}
