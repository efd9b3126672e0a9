using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mirovale.Engine;

public sealed partial class World
{
    /// <summary>
    /// Compiles the code of <paramref name="assemblies"/> on a background thread, so a battle does not
    /// compile its passes on the simulation thread the first time they run. The game's runtime
    /// settings compile every method with a loop optimised when it is first called: the per-frame
    /// passes over every unit, collider and agent are compiled once, in full, and the first frame of
    /// a player's first big battle would wait about 100 ms for them. Started as the executable starts,
    /// this is done while the home screen shows (a few seconds of one core). A method the game
    /// reaches first is simply compiled there, as without the warm-up; compiling does not run any of
    /// the game's code, so nothing the game sees changes. Generic code and native entry points are
    /// left to their first call. Returns at once.
    /// </summary>
    public static CodeWarmUp WarmCodeInBackground(params Assembly[] assemblies)
    {
        var warm = new CodeWarmUp(assemblies);
        new Thread(warm.Run) { IsBackground = true, Name = "Mirovale code warm-up" }.Start();
        return warm;
    }
}

/// <summary>The code of a few assemblies being compiled on a background thread (see <see cref="World.WarmCodeInBackground"/>).</summary>
public sealed class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private readonly Assembly[] _assemblies;
    private readonly ManualResetEventSlim _done = new(false);
    private long _elapsedTicks;

    internal CodeWarmUp(Assembly[] assemblies) => _assemblies = assemblies;

    /// <summary>Methods compiled so far (or found compiled already).</summary>
    public int Methods { get; private set; }

    /// <summary>Methods the runtime would not compile ahead (it then compiles them at their first call).</summary>
    public int Refused { get; private set; }

    /// <summary>How long the warm-up took, once done.</summary>
    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, Volatile.Read(ref _elapsedTicks));

    public bool IsDone => _done.IsSet;

    /// <summary>Waits until every method has been compiled; false if the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _done.Wait(timeout);

    internal void Run()
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            foreach (var assembly in _assemblies)
                foreach (var type in TypesOf(assembly))
                {
                    if (type.ContainsGenericParameters) continue;
                    MethodBase[] members;
                    try { members = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)]; }
                    catch (Exception) { Refused++; continue; } // a type that cannot be loaded here
                    foreach (var member in members) Prepare(member);
                }
        }
        finally
        {
            Volatile.Write(ref _elapsedTicks, Stopwatch.GetTimestamp() - start);
            _done.Set();
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null).ToArray()!; }
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Methods++;
        }
        catch (Exception)
        {
            // Some methods cannot be compiled ahead (their signatures need types not loadable
            // here, for one); they are compiled at their first call, as without a warm-up.
            Refused++;
        }
    }
}
