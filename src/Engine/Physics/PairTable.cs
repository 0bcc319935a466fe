using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Keeps the broad phase's table of candidate pairs small. The physics library scans that whole
/// table every world step, and sizes it for scenes with thousands of moving shapes: 16384 slots,
/// 128 KB, never fewer. A level of this game has one car and a few loose props, so a handful of
/// pairs at a time, and scanning the empty slots was most of a physics step. After a step, a
/// table whose pairs would fill a quarter of <see cref="SmallSize"/> or less is moved into a table
/// of that size; the library grows it again by itself when more pairs come.
/// </summary>
static class PairTable
{
    /// <summary>Slots of the trimmed table (a power of two, as the table's hashing needs).</summary>
    public const int SmallSize = 1024;

    // The table's type is the library's own, so it is named by its name: the trimmer then keeps the field looked up in it.
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
    static readonly Type? tableType = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
    static readonly FieldInfo? pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic) is { } f && f.FieldType == tableType ? f : null;
    static readonly FieldInfo? slotsField = pairsField == null ? null : tableType?.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
    static readonly Type? pairType = slotsField?.FieldType.GetElementType();
    static bool warned;

    /// <summary>Whether this version of the library has the table where it is looked for (8-byte pairs in one array).</summary>
    [MemberNotNullWhen(true, nameof(pairsField), nameof(slotsField), nameof(pairType))]
    public static bool Available => pairsField != null && slotsField != null && pairType != null && Marshal.SizeOf(pairType) == sizeof(long);

    /// <summary>Moves the pairs into a smaller table when they fit; a cheap check when they don't.</summary>
    public static void TrimIfSparse(DynamicTree tree)
    {
        var (size, count) = tree.HashSetInfo;
        if (size <= SmallSize || count * 4 > SmallSize) return;
        if (!Available)
        {
            if (!warned) Log.Info("Physics: the broad phase's pair table is not where it is expected; it keeps its own size.");
            warned = true;
            return;
        }
        var set = pairsField.GetValue(tree);
        var old = (Array)slotsField.GetValue(set)!;   // the library's table always holds its slot array
        var fresh = Array.CreateInstance(pairType, SmallSize);
        var from = Slots(old);
        var to = Slots(fresh);
        int mask = SmallSize - 1;
        foreach (long id in from)
        {
            if (id == 0) continue;
            // the table's own hash of a pair: its two ids, the smaller first (as they are stored)
            int at = HashCode.Combine((int)id, (int)(id >> 32)) & mask;
            while (to[at] != 0) at = (at + 1) & mask;
            to[at] = id;
        }
        slotsField.SetValue(set, fresh);
    }

    static Span<long> Slots(Array a) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(a)), a.Length);
}
