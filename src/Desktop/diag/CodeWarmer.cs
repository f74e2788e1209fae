using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace VornBlast.Desktop;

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

    /// <summary>Compiles every concrete, non-generic method and constructor with a body; returns how many.</summary>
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
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                    if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or NotSupportedException)
                    {
                        // a method the runtime will not compile ahead of its call: the JIT takes it then
                    }
                }
            }
        }
        VornBlast.Engine.Log.Debug($"code warmed: {compiled} methods in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        return compiled;
    }
}
