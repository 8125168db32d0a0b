using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Eggbloom.Platform;

/// <summary>
/// Compiles the game's code on worker threads before it first runs. Without it the first burst,
/// the first knock on an egg and the first frame of each scene pay the JIT's price on the frame
/// thread (tens of milliseconds in the very first frames). In a precompiled build most methods are
/// only looked up; generic code over our own types is compiled either way. The window starts it
/// once its first frame is up: beside the start-up it held that frame back by 0.1-0.2 s.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The engine's own code and the physics libraries under it, which every frame runs.</summary>
    public static IReadOnlyList<Assembly> EngineAssemblies { get; } =
    [
        typeof(Engine).Assembly,
        typeof(Jitter2.World).Assembly,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
    ];

    /// <summary>
    /// Starts compiling every method with a body of <paramref name="assemblies"/>, in their order,
    /// on <paramref name="threads"/> workers; the task ends with the number of methods compiled.
    /// Generic code is compiled per instantiation, so each method's body is read for the closed
    /// generic methods it calls (a list of our structs, a dictionary keyed by a vector), and those
    /// are compiled too, and what they call in turn.
    /// </summary>
    public static Task<int> Start(IReadOnlyList<Assembly> assemblies, int threads)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        var work = new WarmUpQueue(assemblies);
        var listed = Task.Run(() =>
        {
            BackgroundWork.Lower();
            foreach (var method in assemblies.SelectMany(Methods))
            {
                work.Offer(method);
            }
        });
        var workers = new Task[threads];
        for (var i = 0; i < threads; i++)
        {
            workers[i] = listed.ContinueWith(_ =>
            {
                BackgroundWork.Lower();
                work.Drain();
            }, CancellationToken.None, TaskContinuationOptions.LongRunning, TaskScheduler.Default);
        }

        // With the 3D physics compiled, its busy code is played once more so that it is optimised
        // before the first burst (see PhysicsWorld3D.RehearseForOptimisation).
        var compiled = Task.WhenAll(workers).ContinueWith(_ =>
        {
            BackgroundWork.Lower();
            work.MakeComparers();
        }, TaskScheduler.Default);
        if (assemblies.Contains(typeof(Jitter2.World).Assembly))
        {
            _ = compiled.ContinueWith(_ => PhysicsWorld3D.RehearseForOptimisation(), TaskScheduler.Default);
        }

        return compiled.ContinueWith(_ => work.Compiled, TaskScheduler.Default);
    }

    /// <summary>
    /// Compiles, on the calling thread, the code of the components in the engine's running scene
    /// (their methods, and those of the sequences they run), so that the scene's first frame
    /// finds it ready: the whole warm-up starts only after that frame. Call it where the scene is
    /// started off the frame thread, before its first frame; returns the number of methods.
    /// </summary>
    public static int PrepareScene(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var types = new HashSet<Type>();
        var objects = new Stack<SceneObject>(engine.Roots);
        while (objects.Count > 0)
        {
            var obj = objects.Pop();
            foreach (var component in obj.Components)
            {
                for (var t = component.GetType(); t is not null && t != typeof(Component) && types.Add(t); t = t.BaseType)
                {
                    foreach (var nested in t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
                    {
                        types.Add(nested);
                    }
                }
            }

            foreach (var child in obj.Children)
            {
                objects.Push(child);
            }
        }

        // Only their own methods: following the generic code they call too took 20-30 ms more
        // on the way to the first frame.
        return types.SelectMany(Bodies).Count(WarmUpQueue.Prepare);
    }

    /// <summary>
    /// Compiles what a first frame runs besides its scene, on the calling thread: the engine's
    /// <see cref="FrameTypes"/>, <paramref name="more"/> (the window's drawing) and the runtime's
    /// vector code they call; returns the number of methods compiled. Start it beside the opening.
    /// </summary>
    public static int PrepareFrameCode(IEnumerable<Type> more)
    {
        ArgumentNullException.ThrowIfNull(more);
        _ = RunVectorCode();

        // A transition's optional exit time is a nullable float: its getters are compiled for it
        // on first use (0.7 ms of the menu's first frame). Only them: the whole type's code and
        // what it calls cost the menu's burst 0.3 ms.
        var nullable = typeof(float?).GetProperties().Select(p => p.GetMethod!).Count(WarmUpQueue.Prepare);
        return nullable + PrepareTypes([.. FrameTypes.Concat(more).Distinct()]);
    }

    /// <summary>
    /// Runs the runtime's vector code that the first frames call, so that it is compiled on the
    /// caller's thread rather than the frame thread: filling an array of floats (1-1.5 ms on the
    /// first frame), and the vector sine and cosine of rotations from angles. That is generic code
    /// compiled per vector width on its first call; once a rotation's code is optimised for this
    /// processor it calls the wide one (2-3 ms), so it is called here from code optimised for this
    /// processor too.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    internal static float RunVectorCode()
    {
        var filled = new float[64];
        Array.Fill(filled, 1f);

        // Small angles and larger ones take branches of their own, each its own code.
        var sum = filled[^1];
        foreach (var angle in (ReadOnlySpan<float>)[0.1f, 0.5f, 2f, 40f])
        {
            var (sin, cos) = Vector128.SinCos(Vector128.Create(angle, angle * 0.5f, angle * 0.25f, -angle));
            sum += Vector128.Sum(sin) + Vector128.Sum(cos);
        }

        return sum;
    }

    /// <summary>
    /// The engine and its small types that every frame reads (an object's state, the input, the
    /// animator's graph, a material): their getters are called, not inlined, from code compiled
    /// quickly, so a first frame would compile them one by one.
    /// </summary>
    internal static IReadOnlyList<Type> FrameTypes { get; } =
    [
        typeof(Engine), typeof(ScreenInfo), typeof(UiFocus),
        typeof(SceneObject), typeof(InputState), typeof(Rect), typeof(PictureArea), typeof(Material), typeof(Mesh),
        typeof(SimulatedAdNetwork), typeof(AnimationClip), typeof(AnimationTrack), typeof(Keyframe), typeof(AnimatorGraph),
        typeof(AnimatorLayer), typeof(AnimatorState), typeof(AnimatorTransition), typeof(Condition),
    ];

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> and of the types nested in them on the
    /// calling thread, with the closed generic code they call (a list of one of their structs, an
    /// array filled with floats); returns the number compiled. For code a first frame runs outside
    /// the scene, such as the window's drawing and <see cref="FrameTypes"/>.
    /// </summary>
    public static int PrepareTypes(IReadOnlyCollection<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var work = new WarmUpQueue([.. types.Select(t => t.Assembly).Distinct()]);
        foreach (var method in types.SelectMany(t => t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public).Prepend(t)).Distinct().SelectMany(Bodies))
        {
            work.Offer(method);
        }

        work.Drain();
        return work.Compiled;
    }

    /// <summary>A type's own methods and constructors with a body that compile without knowing type arguments (none for an open generic type or an interface).</summary>
    private static IEnumerable<MethodBase> Bodies(Type type) =>
        type.ContainsGenericParameters || type.IsInterface
            ? []
            : type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared))
                .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null);

    /// <summary>The methods of an assembly that can be compiled without knowing type arguments.</summary>
    private static IEnumerable<MethodBase> Methods(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            types = partial.Types;
        }

        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters || type.IsInterface)
            {
                continue;
            }

            // A class made from a generic base (a tree of the library's own structs) runs the base's
            // code in that instantiation: compile the base's methods for it too.
            for (var t = type; t is not null && (t == type || t.IsConstructedGenericType); t = t.BaseType)
            {
                foreach (var method in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
                {
                    if (!method.IsAbstract && !method.ContainsGenericParameters && method.GetMethodBody() is not null)
                    {
                        yield return method;
                    }
                }
            }
        }
    }
}
