using System.Runtime.CompilerServices;

namespace Vell.Data.Saving;

/// <summary>One member of a record class: its name, its declared type and whether a stream must carry it.</summary>
internal class RecordMember(string name, MemberType type, bool required)
{
    public readonly string Name = name;
    public readonly MemberType Type = type;
    public readonly bool Required = required;
}

/// <summary>A class that may appear in a save stream, with its members in the order they are written.</summary>
internal abstract class ClassContract(string streamName, bool system, RecordMember[] members)
{
    /// <summary>The class name as our streams write it (generic arguments carry library names).</summary>
    public readonly string StreamName = streamName;

    /// <summary>The name streams are matched by, without library names.</summary>
    public readonly string Name = TypeNames.Normalize(streamName);

    public readonly bool IsSystem = system;
    public readonly RecordMember[] Members = members;

    byte[]? metadata;

    /// <summary>The arrays of this class, for classes that lists hold; set when such a list is declared.</summary>
    public ArrayContract? Elements { get; set; }

    public int IndexOf(string memberName)
    {
        for (int i = 0; i < Members.Length; i++)
            if (Members[i].Name == memberName) return i;
        return -1;
    }

    /// <summary>Reads an object record whose header has been read, registers it under its id and returns it.</summary>
    public abstract object ReadObject(RecordReader reader, ClassLayout layout, int id);

    /// <summary>The class metadata the first time the class is written, a reference to it afterwards.</summary>
    protected void WriteHeader(RecordWriter writer, int id)
    {
        if (writer.TryGetMetadata(this, out int metadataId))
        {
            writer.WriteRecordType(RecordType.ClassWithId);
            writer.WriteInt32(id);
            writer.WriteInt32(metadataId);
            return;
        }
        writer.AddMetadata(this, id);
        writer.WriteRecordType(IsSystem ? RecordType.SystemClassWithMembersAndTypes : RecordType.ClassWithMembersAndTypes);
        writer.WriteInt32(id);
        writer.WriteBytes(metadata ??= RecordWriter.Encoded(WriteMetadata));
    }

    /// <summary>Name, member names, member types and library: the same in every stream we write.</summary>
    void WriteMetadata(RecordWriter writer)
    {
        writer.WriteString(StreamName);
        writer.WriteInt32(Members.Length);
        foreach (var member in Members) writer.WriteString(member.Name);
        foreach (var member in Members) writer.WriteByte((byte)member.Type.Kind);
        foreach (var member in Members) writer.WriteMemberType(member.Type);
        if (!IsSystem) writer.WriteInt32(RecordWriter.LibraryId);
    }
}

/// <summary>A record class of the game: a shared record (class) or a value record (struct).</summary>
internal sealed class ClassContract<T> : ClassContract, IObjectWriter
{
    readonly Member<T>[] members;

    public ClassContract(string streamName, params Member<T>[] members) : base(streamName, system: false, members)
    {
        this.members = members;
    }

    public void WriteRecord(RecordWriter writer, in T value, int id)
    {
        WriteHeader(writer, id);
        foreach (var member in members) member.Write(writer, value);
    }

    void IObjectWriter.WriteObject(RecordWriter writer, object value, int id) => WriteRecord(writer, (T)value, id);

    public void ReadMembers(RecordReader reader, ClassLayout layout, ref T target, object? holder)
    {
        reader.Enter();
        foreach (int index in layout.Order) members[index].Read(reader, ref target, holder);
        reader.Leave();
    }

    public override object ReadObject(RecordReader reader, ClassLayout layout, int id)
    {
        if (typeof(T).IsValueType)
        {
            var box = new StrongBox<T>();
            reader.Register(id, box);
            ReadMembers(reader, layout, ref box.Value!, box);
            return box;
        }
        // like the classic reader: no constructor runs, members the stream lacks stay zero
        var record = (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        reader.Register(id, record!);
        ReadMembers(reader, layout, ref record, record);
        return record!;
    }

    /// <summary>A value record written inside the record that holds it.</summary>
    public T ReadInline(RecordReader reader, in RecordStart start)
    {
        if (start.Kind != RecordStartKind.Class || start.Layout!.Contract != this) throw reader.Error($"expected an inline {Name}");
        T value = default!;
        ReadMembers(reader, start.Layout, ref value, holder: null);
        return value;
    }
}

/// <summary>An enumeration: an inline object of its class with the single Int32 member "value__".</summary>
internal sealed class EnumContract<E>(string streamName)
    : ClassContract(streamName, system: false, [new RecordMember("value__", MemberType.Of(PrimitiveType.Int32), required: true)])
    where E : struct, Enum
{
    public void WriteValue(RecordWriter writer, E value)
    {
        WriteHeader(writer, writer.NewValueId());
        writer.WriteInt32(Unsafe.As<E, int>(ref value));
    }

    public E ReadValue(RecordReader reader, in RecordStart start)
    {
        if (start.Kind != RecordStartKind.Class || start.Layout!.Contract != this) throw reader.Error($"expected a {Name} value");
        int raw = reader.ReadInt32();
        var value = Unsafe.As<int, E>(ref raw);
        if (!Enum.IsDefined(value)) throw reader.Error($"{raw} is not a {Name}");
        return value;
    }

    public override object ReadObject(RecordReader reader, ClassLayout layout, int id) =>
        throw reader.Error($"a {Name} value stands alone instead of inside its record");
}
