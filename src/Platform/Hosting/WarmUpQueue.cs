using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Eggbloom.Platform;

/// <summary>
/// The methods still to compile ahead, shared by the warm-up's workers: each compiled method's
/// body is read for the closed generic methods it calls, which join the queue once each.
/// </summary>
internal sealed class WarmUpQueue(IReadOnlyCollection<Assembly> own)
{
    /// <summary>Guards against the generic closure of the class library: its own generic code is followed this deep.</summary>
    private const int MaxGenericDepth = 4;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    private readonly ConcurrentQueue<(MethodBase Method, int Depth)> _queue = new();
    private readonly ConcurrentDictionary<MethodBase, byte> _seen = new();
    private readonly ConcurrentDictionary<Type, byte> _wholeTypes = new();
    private readonly ConcurrentDictionary<Type, byte> _searched = new();
    // Methods queued or being compiled (a method being compiled may still queue what it calls).
    private int _pending;
    private int _compiled;

    static WarmUpQueue()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code)
            {
                var value = (ushort)code.Value;
                (value < 0x100 ? OneByte : TwoByte)[value & 0xff] = code;
            }
        }
    }

    /// <summary>How many methods were compiled.</summary>
    public int Compiled => Volatile.Read(ref _compiled);

    /// <summary>Adds a method unless it was offered before.</summary>
    public void Offer(MethodBase method) => Offer(method, 0);

    /// <summary>Compiles queued methods until none is left and no other worker can add more.</summary>
    public void Drain()
    {
        while (Volatile.Read(ref _pending) > 0)
        {
            if (!_queue.TryDequeue(out var item))
            {
                Thread.Yield();
                continue;
            }

            try
            {
                if (Prepare(item.Method))
                {
                    Interlocked.Increment(ref _compiled);
                    FollowCalls(item.Method, item.Depth);
                }
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    private void Offer(MethodBase method, int depth)
    {
        if (_seen.TryAdd(method, 0))
        {
            Interlocked.Increment(ref _pending);
            _queue.Enqueue((method, depth));
        }
    }

    /// <summary>Compiles one method ahead; false if the runtime would not.</summary>
    internal static bool Prepare(MethodBase method)
    {
        try
        {
            var type = method.DeclaringType;
            RuntimeTypeHandle[]? instantiation = null;
            if (type is { IsConstructedGenericType: true } || method.IsGenericMethod)
            {
                instantiation = [.. (type is { IsConstructedGenericType: true } ? type.GetGenericArguments() : [])
                    .Concat(method.IsGenericMethod ? method.GetGenericArguments() : [])
                    .Select(t => t.TypeHandle)];
            }

            // A virtual method (an override, an interface's implementation) that nothing has
            // asked for the address of yet is left alone by PrepareMethod, and compiled when
            // first called; asking for its address first makes PrepareMethod compile it.
            if (method.IsVirtual)
            {
                _ = method.MethodHandle.GetFunctionPointer();
            }

            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            return true;
        }
#pragma warning disable CA1031 // a method the runtime will not compile ahead is compiled when first called, as without warm-up
        catch (Exception)
        {
            return false;
        }
#pragma warning restore CA1031
    }

    /// <summary>Queues the closed generic methods that a method's body calls, constructs or takes the address of.</summary>
    private void FollowCalls(MethodBase method, int depth)
    {
        if (depth >= MaxGenericDepth || method.GetMethodBody()?.GetILAsByteArray() is not { } il)
        {
            return;
        }

        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        Type? constrained = null;
        for (var at = 0; at < il.Length;)
        {
            var code = il[at] == 0xfe && at + 1 < il.Length ? TwoByte[il[++at]] : OneByte[il[at]];
            at++;
            if (at + 4 <= il.Length)
            {
                if (code == OpCodes.Constrained)
                {
                    var token = BitConverter.ToInt32(il, at);
                    constrained = OrNull(() => method.Module.ResolveType(token, typeArgs, methodArgs));
                }
                else if (code.OperandType == OperandType.InlineMethod)
                {
                    var token = BitConverter.ToInt32(il, at);
                    var callee = OrNull(() => method.Module.ResolveMethod(token, typeArgs, methodArgs));
                    if (constrained is not null && callee is MethodInfo called)
                    {
                        // A call on a struct through an interface (an enumerator's Dispose, a key's Equals) runs the struct's own method.
                        callee = Implementation(constrained, called) ?? callee;
                    }

                    constrained = null;
                    if (callee is not null && !callee.ContainsGenericParameters)
                    {
                        NoteSearch(callee);
                    }

                    if (callee is not null && !callee.ContainsGenericParameters && !callee.IsAbstract
                        && (callee.IsGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true }))
                    {
                        Offer(callee, depth + 1);

                        // Its type's static constructor runs first, and is compiled per instantiation too.
                        if (callee.DeclaringType is { IsConstructedGenericType: true } generic)
                        {
                            if (generic.TypeInitializer is { } init)
                            {
                                Offer(init, depth + 1);
                            }

                            OfferWholeType(generic, depth + 1);
                        }
                    }
                }
            }

            at += OperandSize(code.OperandType, il, at);
        }
    }

    /// <summary>
    /// Makes the default equality comparers of the element types searched by equality in the
    /// compiled code (a list's Remove, Contains, IndexOf). The runtime makes one by reflection on
    /// its type's first search: 0.1-0.15 ms, in whichever frame first removes a panel or a
    /// collider. Run it after <see cref="Drain"/>: beside the compiling, its type loads held up
    /// the first frames' own.
    /// </summary>
    public int MakeComparers()
    {
        var made = 0;
        foreach (var element in _searched.Keys)
        {
            made += OrNull(() => typeof(EqualityComparer<>).MakeGenericType(element).GetProperty(nameof(EqualityComparer<>.Default))?.GetValue(null)) is null ? 0 : 1;
        }

        return made;
    }

    private void NoteSearch(MethodBase callee)
    {
        if (callee.Name is not ("Remove" or "Contains" or "IndexOf" or "LastIndexOf"))
        {
            return;
        }

        var element = callee.IsGenericMethod ? callee.GetGenericArguments()[0]
            : callee.DeclaringType is { IsConstructedGenericType: true } owner ? owner.GetGenericArguments()[0]
            : null;
        if (element is { IsPointer: false, IsByRefLike: false, ContainsGenericParameters: false })
        {
            _searched.TryAdd(element, 0);
        }
    }

    /// <summary>
    /// Every method of a closed generic type of the warmed libraries' own (a tree of the physics
    /// library's structs): their code calls much of it through interfaces, which reading the
    /// calls does not follow.
    /// </summary>
    private void OfferWholeType(Type type, int depth)
    {
        if (!own.Contains(type.GetGenericTypeDefinition().Assembly) || !_wholeTypes.TryAdd(type, 0))
        {
            return;
        }

        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                Offer(method, depth);
            }
        }
    }

    private static MethodBase? Implementation(Type type, MethodInfo called)
    {
        if (!type.IsValueType || called.DeclaringType is not { IsInterface: true } face || type.ContainsGenericParameters)
        {
            return null;
        }

        return OrNull<MethodBase>(() =>
        {
            var map = type.GetInterfaceMap(face);
            var index = Array.IndexOf(map.InterfaceMethods, called);
            return index >= 0 ? map.TargetMethods[index] : null;
        });
    }

    /// <summary>A lookup in metadata; what cannot be resolved or mapped is simply not followed.</summary>
    private static T? OrNull<T>(Func<T?> lookup)
        where T : class
    {
        try
        {
            return lookup();
        }
#pragma warning disable CA1031 // any failure only means one call site is not followed
        catch (Exception)
        {
            return null;
        }
#pragma warning restore CA1031
    }

    private static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length ? 4 + (4 * BitConverter.ToInt32(il, at)) : il.Length,
        _ => 4,
    };
}
