using System.Buffers.Binary;
using System.Text;

namespace Vell.Data.Saving;

/// <summary>Writes one stream: the bytes, the object ids, the class metadata already sent and the objects still to write.</summary>
internal sealed class RecordWriter
{
    const int KeptBufferLength = 1 << 20;

    // one writer per thread is kept between saves, so a save allocates next to nothing
    [ThreadStatic] static RecordWriter? spare;

    /// <summary>Our streams always number the root 1 and our library 2, so class metadata can be encoded once.</summary>
    public const int RootId = 1;
    public const int LibraryId = 2;
    const int FirstObjectId = 3;

    byte[] buffer = new byte[4096];
    int length;
    int nextId = FirstObjectId;
    readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    readonly Queue<(object value, IObjectWriter writer, int id)> queue = new();
    readonly Dictionary<ClassContract, int> metadata = new();

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public static RecordWriter Rent()
    {
        var writer = spare ?? new RecordWriter();
        spare = null;
        return writer;
    }

    /// <summary>Hands the writer back for the next save; what it wrote is no longer valid.</summary>
    public void Return()
    {
        length = 0;
        nextId = FirstObjectId;
        ids.Clear();
        queue.Clear();
        metadata.Clear();
        if (buffer.Length <= KeptBufferLength) spare = this;
    }

    /// <summary>Header, our library, the root record, every object it refers to, end.</summary>
    public void WriteStream<T>(ClassContract<T> root, in T value)
    {
        WriteRecordType(RecordType.SerializedStreamHeader);
        WriteInt32(RootId);
        WriteInt32(-1);
        WriteInt32(1);
        WriteInt32(0);

        WriteRecordType(RecordType.BinaryLibrary);
        WriteInt32(LibraryId);
        WriteString(SaveRecords.LibraryName);

        root.WriteRecord(this, value, RootId);
        while (queue.TryDequeue(out var next)) next.writer.WriteObject(this, next.value, next.id);
        WriteRecordType(RecordType.MessageEnd);
    }

    public int NewId() => nextId++;

    /// <summary>Value records are written inline and carry negative ids, as the classic writer does.</summary>
    public int NewValueId() => -nextId++;

    /// <summary>A reference to an object with identity: shared objects are written once and referred to by id.</summary>
    public void WriteReference(object value, IObjectWriter writer)
    {
        if (!ids.TryGetValue(value, out int id))
        {
            id = NewId();
            ids.Add(value, id);
            queue.Enqueue((value, writer, id));
        }
        WriteRecordType(RecordType.MemberReference);
        WriteInt32(id);
    }

    /// <summary>An object without identity of its own (a list's item array): always a new record.</summary>
    public void WriteDeferred(object value, IObjectWriter writer)
    {
        int id = NewId();
        queue.Enqueue((value, writer, id));
        WriteRecordType(RecordType.MemberReference);
        WriteInt32(id);
    }

    /// <summary>True the first time a class is written; later records of it refer to that first record's metadata.</summary>
    public bool TryGetMetadata(ClassContract contract, out int metadataId) => metadata.TryGetValue(contract, out metadataId);

    public void AddMetadata(ClassContract contract, int id) => metadata.Add(contract, id);

    public void WriteObjectString(string? value)
    {
        if (value is null)
        {
            WriteRecordType(RecordType.ObjectNull);
            return;
        }
        WriteRecordType(RecordType.BinaryObjectString);
        WriteInt32(NewId());
        WriteString(value);
    }

    public void WriteNulls(int count)
    {
        if (count == 1)
        {
            WriteRecordType(RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            WriteRecordType(RecordType.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteRecordType(RecordType.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    public void WriteMemberType(MemberType type)
    {
        switch (type.Kind)
        {
            case BinaryType.Primitive or BinaryType.PrimitiveArray:
                WriteByte((byte)type.Primitive);
                break;
            case BinaryType.SystemClass:
                WriteString(type.ClassName!);
                break;
            case BinaryType.Class:
                WriteString(type.ClassName!);
                WriteInt32(LibraryId);
                break;
        }
    }

    public void WriteRecordType(RecordType type) => WriteByte((byte)type);

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>Encodes constant parts of a stream once, to be copied into every stream that needs them.</summary>
    public static byte[] Encoded(Action<RecordWriter> write)
    {
        var writer = new RecordWriter();
        write(writer);
        return writer.Written.ToArray();
    }

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(length), value);
        length += 8;
    }

    /// <summary>Ticks in the low 62 bits, the kind in the top two.</summary>
    public void WriteDateTime(DateTime value)
    {
        Ensure(8);
        long raw = value.Ticks | ((long)value.Kind << 62);
        BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(length), raw);
        length += 8;
    }

    /// <summary>UTF-8 bytes after their count in 7-bit groups.</summary>
    public void WriteString(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        Ensure(count + 5);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            buffer[length++] = (byte)(rest | 0x80);
            rest >>= 7;
        }
        buffer[length++] = (byte)rest;
        length += Encoding.UTF8.GetBytes(value, buffer.AsSpan(length));
    }

    void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}

/// <summary>Writes one object of the queue as a top-level record.</summary>
internal interface IObjectWriter
{
    void WriteObject(RecordWriter writer, object value, int id);
}
