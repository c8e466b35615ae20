using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The solver's pass over its candidate pairs, done faster. Jitter2 keeps the pairs in a hash set that never
/// shrinks below 16,384 slots and walks every slot each step, though a level has a few hundred pairs at most.
/// Before that walk (<see cref="Run"/>, from the world's pre-step event) this finds the occupied slots
/// a block at a time and hands each overlapping pair to the solver's own detection, in slot order exactly
/// as its walk would; then it lends the set an empty slot array so that its walk finds nothing, and gives
/// the slots back at the first substep (<see cref="Restore"/>), before anything can change the set. When
/// the library's inner names are not found, nothing is done and its own walk runs.
/// </summary>
internal sealed class TreePairScan
{
    // The tree's pair set, and its slot array read and written, bound once for the process (the library keeps
    // them internal); all null when the library has other inner names.
    private static readonly Func<DynamicTree, object>? PairSetOf;
    private static readonly Func<object, Array>? GetSlots;
    private static readonly Action<object, Array>? SetSlots;
    private static readonly Array? NoSlots;

    private readonly JWorld _world;
    private object? _lentSet;
    private Array? _lentSlots;

    // The occupied slots (and their pairs) the last full walk found, in slot order, and the slot array it walked.
    // Sized for the busiest shipped level's candidate pairs (level 8 passes 2,048), so they do not grow in the middle of play.
    private const int InitialPairs = 4096;
    private Array? _seenSlots;
    private int[] _occupied = new int[InitialPairs];
    private long[] _occupiedIds = new long[InitialPairs];
    private int _occupiedCount;

    static TreePairScan()
    {
        const BindingFlags Inner = BindingFlags.NonPublic | BindingFlags.Instance;
        var setField = typeof(DynamicTree).GetField("potentialPairs", Inner);
        var slotsField = setField?.FieldType.GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        var detect = typeof(JWorld).GetMethod("Detect", Inner, [typeof(IDynamicTreeProxy), typeof(IDynamicTreeProxy)]);
        if (setField is null || slotsField is null || detect is null || !slotsField.FieldType.IsArray ||
            Marshal.SizeOf(slotsField.FieldType.GetElementType()!) != sizeof(long))
            return;
        PairSetOf = Emit<Func<DynamicTree, object>>([typeof(DynamicTree)], typeof(object), il => il.Emit(OpCodes.Ldfld, setField));
        GetSlots = Emit<Func<object, Array>>([typeof(object)], typeof(Array), il =>
        {
            il.Emit(OpCodes.Castclass, setField.FieldType);
            il.Emit(OpCodes.Ldfld, slotsField);
        });
        SetSlots = Emit<Action<object, Array>>([typeof(object), typeof(Array)], null, il =>
        {
            il.Emit(OpCodes.Castclass, setField.FieldType);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, slotsField.FieldType);
            il.Emit(OpCodes.Stfld, slotsField);
        });
        NoSlots = Array.CreateInstance(slotsField.FieldType.GetElementType()!, 0);
    }

    /// <summary>A method that loads its first argument and runs <paramref name="body"/> on it, past the library's access checks.</summary>
    private static T Emit<T>(Type[] parameters, Type? result, Action<ILGenerator> body) where T : Delegate
    {
        var method = new DynamicMethod(typeof(T).Name, result, parameters, typeof(DynamicTree).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        body(il);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<T>();
    }

    public TreePairScan(JWorld world) => _world = world;

    /// <summary>Whether the library's inner names were found (otherwise its own walk runs, slower).</summary>
    public static bool IsBound => NoSlots is not null;

    /// <summary>Detects every candidate pair whose boxes overlap, as the solver's own pass would, and hides the pairs from that pass.</summary>
    public void Run()
    {
        if (NoSlots is null) return;
        var tree = _world.DynamicTree;
        var set = PairSetOf!(tree);
        var slots = GetSlots!(set);
        var ids = MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);
        if (!StillOccupied(slots, ids, tree.HashSetInfo.Count)) FindOccupied(slots, ids);
        var filter = tree.Filter;
        for (int k = 0; k < _occupiedCount; k++) Visit(tree, filter, _occupiedIds[k]);
        _lentSet = set;
        _lentSlots = slots;
        SetSlots!(set, NoSlots);
    }

    /// <summary>
    /// Whether the slots found occupied last time still hold the same pairs and the set holds no others (it holds
    /// as many): then nothing was added or removed since, and the walk need not read the other slots.
    /// </summary>
    private bool StillOccupied(Array slots, Span<long> ids, int count)
    {
        if (!ReferenceEquals(slots, _seenSlots) || count != _occupiedCount) return false;
        for (int k = 0; k < _occupiedCount; k++)
            if (ids[_occupied[k]] != _occupiedIds[k]) return false;
        return true;
    }

    /// <summary>Notes the occupied slots, in slot order, reading them a block at a time.</summary>
    private void FindOccupied(Array slots, Span<long> ids)
    {
        _seenSlots = slots;
        _occupiedCount = 0;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref long start = ref MemoryMarshal.GetReference(ids);
            // A level's pairs fill about one slot in eight, so nearly every block holds one: the occupied slots
            // come from a mask of the block, lowest first, rather than from testing its slots one by one.
            for (; i + 16 <= ids.Length; i += 16)
            {
                uint empty = Vector256.Equals(Vector256.LoadUnsafe(ref start, (nuint)i), Vector256<long>.Zero).ExtractMostSignificantBits() |
                             Vector256.Equals(Vector256.LoadUnsafe(ref start, (nuint)(i + 4)), Vector256<long>.Zero).ExtractMostSignificantBits() << 4 |
                             Vector256.Equals(Vector256.LoadUnsafe(ref start, (nuint)(i + 8)), Vector256<long>.Zero).ExtractMostSignificantBits() << 8 |
                             Vector256.Equals(Vector256.LoadUnsafe(ref start, (nuint)(i + 12)), Vector256<long>.Zero).ExtractMostSignificantBits() << 12;
                for (uint occupied = ~empty & 0xFFFFu; occupied != 0; occupied &= occupied - 1)
                {
                    int k = i + BitOperations.TrailingZeroCount(occupied);
                    Note(k, ids[k]);
                }
            }
        }
        for (; i < ids.Length; i++)
            if (ids[i] != 0) Note(i, ids[i]);
    }

    private void Note(int slot, long id)
    {
        if (_occupiedCount == _occupied.Length)
        {
            Array.Resize(ref _occupied, _occupied.Length * 2);
            Array.Resize(ref _occupiedIds, _occupiedIds.Length * 2);
        }
        _occupied[_occupiedCount] = slot;
        _occupiedIds[_occupiedCount++] = id;
    }

    /// <summary>Gives the pair set its slots back; called at the first substep and, in case the step failed before it, after the step.</summary>
    public void Restore()
    {
        if (_lentSlots is null) return;
        SetSlots!(_lentSet!, _lentSlots);
        _lentSlots = null;
        _lentSet = null;
    }

    private void Visit(DynamicTree tree, Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> filter, long id)
    {
        // A pair holds two node indices, the smaller in the low half. The filter is a pure test, so it is asked
        // after the boxes (most candidate pairs are apart) rather than before them as the solver's walk does.
        var nodes = tree.Nodes;
        var a = nodes[(int)id].Proxy;
        var b = nodes[(int)(id >> 32)].Proxy;
        if (a is not null && b is not null && !JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox) && filter(a, b))
            Detect(_world, a, b);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Detect")]
    private static extern void Detect(JWorld world, IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB);
}
