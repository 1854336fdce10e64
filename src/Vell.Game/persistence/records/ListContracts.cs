/*
 * Stores generic lists as two records: a list record with its bookkeeping, and an array record as
 * long as the list's capacity that holds the items. When saving, the list contract writes its
 * header, hands the list on to an array contract, then writes count and version. When loading, it
 * registers an empty list at once and gathers the stream's values in a draft. The reader completes
 * that draft after the last record, when the late references have been set, and only then are the
 * items copied into the list. The array contracts differ in how they encode elements, empty slots
 * and references.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vell.Data.Saving;

/// <summary>
/// The standard generic list as the classic format lays it out: "_items" (an array as long as the capacity,
/// empty from "_size" on), "_size" and "_version".
/// </summary>
internal sealed class ListContract<E> : ClassContract, IObjectWriter, IReferenceSlot
{
    /// <summary>
    /// Indexes into the member array passed to the base constructor, which is also what
    /// layout.Order holds, so the two must keep the same order.
    /// </summary>
    const int Items = 0, Size = 1, Version = 2;

    /// <summary>
    /// The reader must hand out this same instance for the list's arrays, since ReadItems compares
    /// by reference.
    /// </summary>
    readonly ArrayContract<E> items;

    /// <summary>
    /// Only "_version" may be missing from a stream; the draft then keeps version 0. A missing
    /// "_items" or "_size" is refused when the layout is read.
    /// </summary>
    public ListContract(string elementQualifiedName, ArrayContract<E> items, MemberType itemsType)
        : base($"System.Collections.Generic.List`1[[{elementQualifiedName}]]", system: true,
        [
            new RecordMember("_items", itemsType, required: true),
            new RecordMember("_size", MemberType.Of(PrimitiveType.Int32), required: true),
            new RecordMember("_version", MemberType.Of(PrimitiveType.Int32), required: false),
        ])
    {
        this.items = items;
    }

    public void WriteObject(RecordWriter writer, object value, int id)
    {
        var list = (List<E>)value;
        WriteHeader(writer, id);
        // Passes the list, not an array, because the array contract needs both the items and the
        // capacity. The three values go out in the order the members are declared.
        writer.WriteDeferred(list, items);
        writer.WriteInt32(list.Count);
        writer.WriteInt32(ListFields<E>.Version(list));
    }

    public override object ReadObject(RecordReader reader, ClassLayout layout, int id)
    {
        var draft = new Draft(this, new List<E>());
        // Registered before its members are read, so that records nested in the items can already
        // refer back to this list.
        reader.Register(id, draft.list);
        // Follows the order the stream declares, which may differ from the order used for writing.
        foreach (int member in layout.Order)
        {
            switch (member)
            {
                case Items:
                    ReadItems(reader, draft);
                    break;
                case Size:
                    draft.size = reader.ReadInt32();
                    break;
                case Version:
                    draft.version = reader.ReadInt32();
                    break;
            }
        }
        // The items array may still be unknown or have unset slots here, so the list is returned
        // empty and filled on completion.
        reader.AddCompletion(draft);
        return draft.list;
    }

    void ReadItems(RecordReader reader, Draft draft)
    {
        var start = reader.ReadRecordStart();
        switch (start.Kind)
        {
            // Leaves draft.items null, which Complete accepts only together with a size of 0.
            case RecordStartKind.Null:
                break;
            case RecordStartKind.Reference when reader.TryResolve(start.Id, out var value):
                draft.items = Cast(reader, value);
                break;
            // The array comes later, so the draft is the holder the reader sets it through. Index
            // 0 is a filler, as Set ignores it here.
            case RecordStartKind.Reference:
                reader.Defer(start.Id, this, draft, 0);
                break;
            // An array of another element type carries another contract and falls through to the
            // error.
            case RecordStartKind.Array when start.Array == items:
                draft.items = (E[])items.ReadBody(reader, start.Id, start.Count);
                break;
            default:
                throw reader.Error($"the items of a {Name} must be an array of its elements");
        }
    }

    E[] Cast(RecordReader reader, object value) => value as E[] ?? throw reader.Error($"the items of a {Name} are not an array of its elements");

    /// <summary>
    /// The holder is the draft that ReadItems passed to Defer.
    /// </summary>
    void IReferenceSlot.Set(RecordReader reader, object holder, int index, object value) => ((Draft)holder).items = Cast(reader, value);

    /// <summary>A list whose items array may come later in the stream; filled once everything is read.</summary>
    sealed class Draft(ListContract<E> contract, List<E> list) : ICompletion
    {
        public readonly List<E> list = list;
        public E[]? items;
        public int size;
        public int version;

        /// <summary>
        /// Runs after the deferred references are set. Copying earlier would miss them, because
        /// AddRange takes over the elements as they are at that moment.
        /// </summary>
        public void Complete(RecordReader reader)
        {
            // With 4 slots, sizes 0 to 4 pass and 5 is refused. Without an array only size 0
            // passes.
            if (size < 0 || size > (items?.Length ?? 0)) throw reader.Error($"a {contract.Name} of {size} elements has {items?.Length ?? 0} slots");
            if (items is null) return;
            // Value types cannot be null, and null strings are allowed. For other classes only the
            // first "size" slots are checked, as the slots behind them are spare capacity and
            // normally empty.
            if (!typeof(E).IsValueType && typeof(E) != typeof(string))
                for (int i = 0; i < size; i++)
                    if (items[i] is null) throw reader.Error($"a {contract.Name} holds an empty element");
            // the list comes back as it was written: same capacity, same bookkeeping
            list.Capacity = items.Length;
            // Copies only the used slots. The capacity already covers them, so the list does not
            // grow here.
            list.AddRange(new ArraySegment<E>(items, 0, size));
            // Comes last because AddRange advances the version itself.
            ListFields<E>.Version(list) = version;
        }
    }
}

/// <summary>The private bookkeeping of the standard list that the format carries.</summary>
internal static class ListFields<E>
{
    /// <summary>
    /// Returns a reference to the list's private field, so the same call reads it when saving and
    /// overwrites it when loading. The field is found by name at run time.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Version(List<E> list);
}

/// <summary>An array record of a list's items.</summary>
internal abstract class ArrayContract
{
    /// <summary>Reads the elements of an array whose header has been read; registers and returns the array.</summary>
    public abstract object ReadBody(RecordReader reader, int id, int count);
}

internal abstract class ArrayContract<E> : ArrayContract, IObjectWriter
{
    /// <summary>Writes a list's items as one array as long as its capacity.</summary>
    public abstract void WriteItems(RecordWriter writer, List<E> list, int id);

    /// <summary>
    /// The value is the list itself, as ListContract passes it to WriteDeferred.
    /// </summary>
    public void WriteObject(RecordWriter writer, object value, int id) => WriteItems(writer, (List<E>)value, id);
}

/// <summary>An array of shared records: each element is a reference, empty slots are null runs.</summary>
internal sealed class ClassArrayContract<E> : ArrayContract<E>, IReferenceSlot where E : class
{
    readonly ClassContract<E> element;
    readonly byte[] elementType;

    public ClassArrayContract(ClassContract<E> element)
    {
        this.element = element;
        // Lets the reader get from a class name in an array header to this contract.
        element.Elements = this;
        // The element description is the same for each array of this class, so it is encoded once
        // and copied into every header.
        elementType = RecordWriter.Encoded(writer =>
        {
            writer.WriteByte((byte)BinaryType.Class);
            writer.WriteString(element.StreamName);
            writer.WriteInt32(RecordWriter.LibraryId);
        });
    }

    /// <summary>
    /// The zero byte and the 1 are the array shape and rank, the only ones ReadBinaryArrayStart
    /// accepts. The length is the capacity, not the count.
    /// </summary>
    public override void WriteItems(RecordWriter writer, List<E> list, int id)
    {
        writer.WriteRecordType(RecordType.BinaryArray);
        writer.WriteInt32(id);
        writer.WriteByte(0);
        writer.WriteInt32(1);
        writer.WriteInt32(list.Capacity);
        writer.WriteBytes(elementType);
        foreach (var item in CollectionsMarshal.AsSpan(list))
            writer.WriteReference(item ?? throw new InvalidOperationException($"Cannot save: a list of {element.Name} holds null."), element);
        // Five items in a capacity of 8 end with a run of 3 nulls. A full list writes no run,
        // because ReadBody refuses a run of 0.
        if (list.Capacity > list.Count) writer.WriteNulls(list.Capacity - list.Count);
    }

    public override object ReadBody(RecordReader reader, int id, int count)
    {
        // Zero bytes per element switches off the check against the remaining bytes, since a short
        // null run can stand for many slots.
        reader.ReserveElements(count, 0);
        var array = new E[count];
        // Registered before the elements are read, so that an element can refer to the array that
        // holds it.
        reader.Register(id, array);
        // Elements can be records with lists of their own, so each array level counts towards the
        // nesting bound.
        reader.Enter();
        for (int i = 0; i < count;)
        {
            var start = reader.ReadRecordStart();
            switch (start.Kind)
            {
                case RecordStartKind.Null:
                    i++;
                    break;
                // The run must fit the remaining slots: at slot 7 of 10 a run of 3 passes, and a
                // run of 4 falls through to the error. Skipped slots keep the null they were
                // created with.
                case RecordStartKind.NullRun when start.Count > 0 && start.Count <= count - i:
                    i += start.Count;
                    break;
                case RecordStartKind.Reference when reader.TryResolve(start.Id, out var value):
                    array[i++] = Cast(reader, value);
                    break;
                // Remembers the slot's index and moves on; the reader sets the slot after the last
                // record.
                case RecordStartKind.Reference:
                    reader.Defer(start.Id, this, array, i++);
                    break;
                // The record's own contract reads it whatever its class, so the type is checked
                // afterwards by Cast.
                case RecordStartKind.Class:
                    array[i++] = Cast(reader, start.Layout!.Contract.ReadObject(reader, start.Layout, start.Id));
                    break;
                default:
                    throw reader.Error($"bad element in an array of {element.Name}");
            }
        }
        reader.Leave();
        return array;
    }

    E Cast(RecordReader reader, object value) => value as E ?? throw reader.Error($"an array of {element.Name} holds something else");

    void IReferenceSlot.Set(RecordReader reader, object holder, int index, object value) => ((E[])holder)[index] = Cast(reader, value);
}

internal sealed class StringArrayContract : ArrayContract<string>, IReferenceSlot
{
    /// <summary>
    /// Null strings are allowed here, and neighbouring nulls are gathered into one run. The list
    /// "a", null, null, "b" with capacity 8 becomes a string, a run of 2, a string and a run of 4.
    /// </summary>
    public override void WriteItems(RecordWriter writer, List<string> list, int id)
    {
        writer.WriteRecordType(RecordType.ArraySingleString);
        writer.WriteInt32(id);
        writer.WriteInt32(list.Capacity);
        int nulls = 0;
        foreach (var item in CollectionsMarshal.AsSpan(list))
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            if (nulls > 0) writer.WriteNulls(nulls);
            nulls = 0;
            writer.WriteObjectString(item);
        }
        // Nulls at the end of the list and the spare capacity go out as a single run.
        nulls += list.Capacity - list.Count;
        if (nulls > 0) writer.WriteNulls(nulls);
    }

    public override object ReadBody(RecordReader reader, int id, int count)
    {
        // As with class arrays, null runs make the byte count no measure of the length, so only
        // the bound on elements applies.
        reader.ReserveElements(count, 0);
        var array = new string[count];
        reader.Register(id, array);
        for (int i = 0; i < count;)
        {
            var start = reader.ReadRecordStart();
            switch (start.Kind)
            {
                case RecordStartKind.Null:
                    i++;
                    break;
                case RecordStartKind.NullRun when start.Count > 0 && start.Count <= count - i:
                    i += start.Count;
                    break;
                // The reader has already registered the string under its id, so it only needs to
                // be stored.
                case RecordStartKind.String:
                    array[i++] = start.Text!;
                    break;
                case RecordStartKind.Reference when reader.TryResolve(start.Id, out var value):
                    array[i++] = Cast(reader, value);
                    break;
                case RecordStartKind.Reference:
                    reader.Defer(start.Id, this, array, i++);
                    break;
                default:
                    throw reader.Error("bad element in an array of strings");
            }
        }
        return array;
    }

    static string Cast(RecordReader reader, object value) => value as string ?? throw reader.Error("an array of strings holds something else");

    void IReferenceSlot.Set(RecordReader reader, object holder, int index, object value) => ((string[])holder)[index] = Cast(reader, value);
}

internal sealed class Int32ArrayContract : ArrayContract<int>
{
    public override void WriteItems(RecordWriter writer, List<int> list, int id)
    {
        writer.WriteRecordType(RecordType.ArraySinglePrimitive);
        writer.WriteInt32(id);
        writer.WriteInt32(list.Capacity);
        writer.WriteByte((byte)PrimitiveType.Int32);
        foreach (int item in CollectionsMarshal.AsSpan(list)) writer.WriteInt32(item);
        // Integers have no null record, so the spare slots are written as zeros; the reader
        // expects four bytes for each slot.
        for (int i = list.Count; i < list.Capacity; i++) writer.WriteInt32(0);
    }

    public override object ReadBody(RecordReader reader, int id, int count)
    {
        // Four bytes per element lets a length beyond the rest of the stream be refused before the
        // array is allocated.
        reader.ReserveElements(count, 4);
        var array = new int[count];
        reader.Register(id, array);
        for (int i = 0; i < count; i++) array[i] = reader.ReadInt32();
        return array;
    }
}
