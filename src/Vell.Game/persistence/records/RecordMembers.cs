/*
 * Connects the fields of record types to their encoding in the stream through pairs of getter and
 * setter delegates. Writing fetches the value and passes it to the writer; reading decodes a value
 * and sets it on the record by reference. Plain values are complete at once, while strings and
 * shared objects may be references to something that comes later. Those are deferred together with
 * the holder object, and the reader later calls Set, which goes through Assign to reach the
 * record.
 */
using System.Runtime.CompilerServices;

namespace Vell.Data.Saving;

/// <summary>
/// Takes the record by reference, so that setting a member of a value type changes the caller's
/// record and not a copy.
/// </summary>
internal delegate void Setter<T, V>(ref T record, V value);

/// <summary>A member of a record class of type <typeparamref name="T"/>, with its way in and out of the stream.</summary>
internal abstract class Member<T>(string name, MemberType type, bool required) : RecordMember(name, type, required)
{
    public abstract void Write(RecordWriter writer, in T record);

    /// <summary><paramref name="holder"/> is the object later references are set through; null inside inline values.</summary>
    public abstract void Read(RecordReader reader, ref T record, object? holder);

    /// <summary>
    /// Sets a member after its record has been read, when only the holder object is at hand.
    /// </summary>
    protected static void Assign<V>(object holder, Setter<T, V> set, V value)
    {
        // A value record lives in a StrongBox, and taking its Value by reference changes the boxed
        // record in place.
        if (holder is StrongBox<T> box)
        {
            set(ref box.Value!, value);
        }
        else
        {
            // Here T must be a class: the local copies only the reference, so the setter still
            // reaches the shared object. With a value type the change would be lost with the
            // local.
            var record = (T)holder;
            set(ref record, value);
        }
    }
}

/// <summary>
/// Not required, so a stream whose class lacks this member still passes the layout check.
/// </summary>
internal sealed class Int32Member<T>(string name, Func<T, int> get, Setter<T, int> set)
    : Member<T>(name, MemberType.Of(PrimitiveType.Int32), required: false)
{
    public override void Write(RecordWriter writer, in T record) => writer.WriteInt32(get(record));

    /// <summary>
    /// The holder is not needed, because the value stands in the stream itself and cannot be
    /// deferred.
    /// </summary>
    public override void Read(RecordReader reader, ref T record, object? holder) => set(ref record, reader.ReadInt32());
}

internal sealed class DoubleMember<T>(string name, Func<T, double> get, Setter<T, double> set)
    : Member<T>(name, MemberType.Of(PrimitiveType.Double), required: false)
{
    public override void Write(RecordWriter writer, in T record) => writer.WriteDouble(get(record));

    public override void Read(RecordReader reader, ref T record, object? holder) => set(ref record, reader.ReadDouble());
}

internal sealed class BooleanMember<T>(string name, Func<T, bool> get, Setter<T, bool> set)
    : Member<T>(name, MemberType.Of(PrimitiveType.Boolean), required: false)
{
    public override void Write(RecordWriter writer, in T record) => writer.WriteBoolean(get(record));

    public override void Read(RecordReader reader, ref T record, object? holder) => set(ref record, reader.ReadBoolean());
}

internal sealed class DateTimeMember<T>(string name, Func<T, DateTime> get, Setter<T, DateTime> set)
    : Member<T>(name, MemberType.Of(PrimitiveType.DateTime), required: false)
{
    public override void Write(RecordWriter writer, in T record) => writer.WriteDateTime(get(record));

    public override void Read(RecordReader reader, ref T record, object? holder) => set(ref record, reader.ReadDateTime());
}

internal sealed class StringMember<T>(string name, Func<T, string?> get, Setter<T, string?> set)
    : Member<T>(name, MemberType.String, required: false), IReferenceSlot
{
    public override void Write(RecordWriter writer, in T record) => writer.WriteObjectString(get(record));

    public override void Read(RecordReader reader, ref T record, object? holder)
    {
        var start = reader.ReadRecordStart();
        switch (start.Kind)
        {
            case RecordStartKind.Null:
                set(ref record, null);
                break;
            case RecordStartKind.String:
                set(ref record, start.Text);
                break;
            // The string was read earlier in the stream, so it can be set at once.
            case RecordStartKind.Reference when reader.TryResolve(start.Id, out var value):
                set(ref record, Cast(reader, value));
                break;
            // The record keeps its present value until Set runs. Inside an inline value the holder
            // is null, and Defer refuses the reference.
            case RecordStartKind.Reference:
                reader.Defer(start.Id, this, holder, 0);
                break;
            default:
                throw reader.Error($"member '{Name}' must be a string");
        }
    }

    string Cast(RecordReader reader, object value) => value as string ?? throw reader.Error($"member '{Name}' refers to a non-string");

    void IReferenceSlot.Set(RecordReader reader, object holder, int index, object value) => Assign(holder, set, Cast(reader, value));
}

internal sealed class EnumMember<T, E>(string name, EnumContract<E> contract, Func<T, E> get, Setter<T, E> set)
    : Member<T>(name, MemberType.ClassNamed(contract.StreamName, system: false), required: false)
    where E : struct, Enum
{
    public override void Write(RecordWriter writer, in T record) => contract.WriteValue(writer, get(record));

    /// <summary>
    /// An enum value is a record of its own, so its header is read first and handed to the
    /// contract.
    /// </summary>
    public override void Read(RecordReader reader, ref T record, object? holder) =>
        set(ref record, contract.ReadValue(reader, reader.ReadRecordStart()));
}

/// <summary>A value record held inside another record.</summary>
internal sealed class InlineMember<T, S>(string name, ClassContract<S> contract, Func<T, S> get, Setter<T, S> set)
    : Member<T>(name, MemberType.ClassNamed(contract.StreamName, system: false), required: false)
{
    /// <summary>
    /// The value has no identity to share, so each write takes a new id for its record.
    /// </summary>
    public override void Write(RecordWriter writer, in T record) => contract.WriteRecord(writer, get(record), writer.NewValueId());

    /// <summary>
    /// The outer holder is not passed on, so a reference inside the value cannot be set through the
    /// outer record.
    /// </summary>
    public override void Read(RecordReader reader, ref T record, object? holder) =>
        set(ref record, contract.ReadInline(reader, reader.ReadRecordStart()));
}

/// <summary>A shared record or a list: written once, referred to by id, and never empty in our files.</summary>
internal sealed class ReferenceMember<T, V>(string name, ClassContract contract, Func<T, V?> get, Setter<T, V> set)
    : Member<T>(name, MemberType.ClassNamed(contract.StreamName, contract.IsSystem), required: true), IReferenceSlot
    where V : class
{
    /// <summary>
    /// The contract must also be an object writer; otherwise the cast fails as soon as the member
    /// is created.
    /// </summary>
    readonly IObjectWriter writer = (IObjectWriter)contract;

    public override void Write(RecordWriter writer, in T record)
    {
        // Stops the save, as Read would refuse a null for this member.
        var value = get(record) ?? throw new InvalidOperationException($"Cannot save: '{Name}' is null.");
        // The parameter is the stream writer, while the field is the contract that writes the
        // object.
        writer.WriteReference(value, this.writer);
    }

    public override void Read(RecordReader reader, ref T record, object? holder)
    {
        var start = reader.ReadRecordStart();
        switch (start.Kind)
        {
            case RecordStartKind.Reference when reader.TryResolve(start.Id, out var value):
                set(ref record, Cast(reader, value));
                break;
            // The object comes later in the stream, so the holder is kept for Set.
            case RecordStartKind.Reference:
                reader.Defer(start.Id, this, holder, 0);
                break;
            // The object stands in place of a reference. The contract named by the stream reads
            // it, so Cast must still check that it is the type this member holds.
            case RecordStartKind.Class:
                set(ref record, Cast(reader, start.Layout!.Contract.ReadObject(reader, start.Layout, start.Id)));
                break;
            // Kept apart from the default case only to give a clearer message.
            case RecordStartKind.Null:
                throw reader.Error($"member '{Name}' is empty");
            default:
                throw reader.Error($"member '{Name}' must be a {contract.Name}");
        }
    }

    V Cast(RecordReader reader, object value) => value as V ?? throw reader.Error($"member '{Name}' refers to something other than a {contract.Name}");

    /// <summary>
    /// Runs after the last record; the type can be checked only now that the object is known.
    /// </summary>
    void IReferenceSlot.Set(RecordReader reader, object holder, int index, object value) => Assign(holder, set, Cast(reader, value));
}
