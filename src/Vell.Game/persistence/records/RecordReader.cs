/*
 * Turns the bytes of one save stream into a root record. ReadStream checks the header, then takes
 * record after record: ReadRecordStart decodes a header and the matching contract reads the body,
 * calling back into the reader for its values. Objects are registered by id, so references resolve
 * at once or wait in a pending list. After the end record the pending references are set, then the
 * completions fill the lists, and finally the root is looked up. Position, tables and counters are
 * not reset, so an instance serves a single stream.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vell.Data.Saving;

/// <summary>What the next record of the stream is, with its header already read.</summary>
internal enum RecordStartKind { Null, NullRun, Reference, Class, String, Array, End }

/// <summary>
/// Which values are filled depends on the kind: Layout goes with Class, Text with String, Array
/// with Array, and Count with Array and NullRun. For a Reference, Id is the target's id.
/// </summary>
internal readonly record struct RecordStart(RecordStartKind Kind, int Id = 0, ClassLayout? Layout = null,
    string? Text = null, int Count = 0, ArrayContract? Array = null);

/// <summary>The member order of a class as one stream declares it, mapped onto a known record class.</summary>
internal sealed class ClassLayout(ClassContract contract, int[] order)
{
    public readonly ClassContract Contract = contract;

    /// <summary>Index of the contract member for each member in stream order.</summary>
    public readonly int[] Order = order;
}

/// <summary>Sets a reference whose object comes later in the stream, once the whole stream has been read.</summary>
internal interface IReferenceSlot
{
    /// <summary>
    /// Holder and index are the ones given to Defer; the index matters only where the holder is an
    /// array.
    /// </summary>
    void Set(RecordReader reader, object holder, int index, object value);
}

/// <summary>Work that can only be done once every object of the stream exists (filling lists).</summary>
internal interface ICompletion
{
    /// <summary>
    /// Called after the pending references are set, in the order the completions were added.
    /// </summary>
    void Complete(RecordReader reader);
}

/// <summary>
/// Reads one stream. It instantiates only the known record classes and bounds every length, count and
/// nesting level; anything else is a <see cref="SaveFormatException"/>.
/// </summary>
internal sealed class RecordReader
{
    /// <summary>
    /// Checked before the arrays for member names and types are allocated.
    /// </summary>
    public const int MaxMembers = 64;
    public const int MaxDepth = 16;
    public const int MaxNameLength = 1024;
    /// <summary>
    /// 1,048,576 slots, counted over all arrays of the stream together and not for each one.
    /// </summary>
    public const int MaxElements = 1 << 20;

    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters into the text;
    /// ReadString turns that into a format error.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly byte[] data;
    /// <summary>
    /// The bounds are checked against this and not the array's length, so the buffer may be longer
    /// than the stream.
    /// </summary>
    readonly int end;
    int position;
    int depth;
    /// <summary>
    /// Running total of reserved array slots; it only grows.
    /// </summary>
    int elements;
    /// <summary>
    /// Objects by stream id, entered as soon as they exist and in part before their contents are
    /// read.
    /// </summary>
    readonly Dictionary<int, object> objects = new();
    /// <summary>
    /// Layouts by the id of the record that declared them, for later records that name only that
    /// id.
    /// </summary>
    readonly Dictionary<int, ClassLayout> layouts = new();
    readonly HashSet<int> libraries = new();
    /// <summary>
    /// References whose target was unknown when they were read, with the place to set them.
    /// </summary>
    readonly List<(int id, IReferenceSlot slot, object holder, int index)> pending = new();
    readonly List<ICompletion> completions = new();

    /// <summary>
    /// Keeps the caller's array without copying it, so its bytes must not change during the read.
    /// </summary>
    public RecordReader(byte[] data, int length)
    {
        this.data = data;
        end = length;
    }

    /// <summary>Reads the whole stream and returns the root record; bytes after the end record are ignored.</summary>
    public T ReadStream<T>(ClassContract<T> root) where T : struct
    {
        if (ReadRecordType() != RecordType.SerializedStreamHeader) throw Error("the stream does not start with a header");
        // Only remembered here, because the root is looked up once everything has been read.
        int rootId = ReadInt32();
        // Moves past a header field that is not used.
        ReadInt32();
        int major = ReadInt32();
        int minor = ReadInt32();
        if (major != 1 || minor != 0) throw Error($"unsupported format version {major}.{minor}");

        while (true)
        {
            var start = ReadRecordStart();
            switch (start.Kind)
            {
                case RecordStartKind.End:
                    // A break would leave only the switch, not the loop.
                    goto done;
                case RecordStartKind.Class:
                    // The result can be dropped, since objects are found later through their ids.
                    start.Layout!.Contract.ReadObject(this, start.Layout, start.Id);
                    break;
                case RecordStartKind.Array:
                    start.Array!.ReadBody(this, start.Id, start.Count);
                    break;
                // ReadRecordStart has already read and registered the text, so there is no body
                // left.
                case RecordStartKind.String:
                    break;
                default:
                    throw Error("a top-level record must be an object, an array or a string");
            }
        }
    // References are set before the completions run, because a list copies its items from an array
    // whose slots may be among them. An id that did not appear anywhere in the stream fails here.
    done:
        foreach (var (id, slot, holder, index) in pending)
            slot.Set(this, holder, index, Resolve(id));
        foreach (var completion in completions) completion.Complete(this);

        if (!objects.TryGetValue(rootId, out var rootObject)) throw Error($"the root object {rootId} is missing");
        // The root is a value type kept in a box, so that deferred members could be set in place.
        // The copy is therefore returned only after that work is done.
        if (rootObject is not StrongBox<T> box)
            throw Error($"the root record is {Describe(rootObject)}, expected {root.Name}");
        return box.Value;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// The position is where reading has got to, usually just behind the offending value.
    /// </summary>
    public SaveFormatException Error(string reason) => new($"Save file is not readable at byte {position}: {reason}.");

    static string Describe(object value) => value switch
    {
        string => "a string",
        Array => "an array",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Refuses id 0 and duplicates, so an id stands for exactly one object and an earlier one
    /// cannot be replaced.
    /// </summary>
    public void Register(int id, object value)
    {
        if (id == 0) throw Error("object id 0");
        if (!objects.TryAdd(id, value)) throw Error($"object id {id} is used twice");
    }

    /// <summary>
    /// The value is null when this returns false, so callers may use it only after true.
    /// </summary>
    public bool TryResolve(int id, out object value) => objects.TryGetValue(id, out value!);

    object Resolve(int id) => objects.TryGetValue(id, out var value) ? value : throw Error($"reference to object {id}, which the stream does not hold");

    /// <summary>A reference to an object not read yet. Only objects with identity may hold one.</summary>
    public void Defer(int id, IReferenceSlot slot, object? holder, int index)
    {
        // An inline value is copied into its owner, which leaves no object to set the reference
        // through later.
        if (holder is null) throw Error($"an inline value refers forward to object {id}");
        pending.Add((id, slot, holder, index));
    }

    public void AddCompletion(ICompletion completion) => completions.Add(completion);

    public void Enter()
    {
        // Level 16 passes and level 17 fails, which bounds the recursion through nested records.
        // Each Enter needs its Leave, or sibling records would count as nested.
        if (++depth > MaxDepth) throw Error("records nest too deeply");
    }

    public void Leave() => depth--;

    /// <summary>Counts array slots against the bound for the whole stream.</summary>
    public void ReserveElements(int count, int bytesEach)
    {
        if (count < 0) throw Error("negative array length");
        // Subtracting avoids an overflow that adding a huge count could cause. With 1,000,000
        // slots taken, 48,576 more pass and 48,577 do not.
        if (count > MaxElements - elements) throw Error("too many array elements");
        // With 100 bytes left, an array of 25 four-byte integers passes and one of 26 fails before
        // anything is allocated.
        if (bytesEach > 0 && (long)count * bytesEach > end - position) throw Error("array longer than the stream");
        elements += count;
    }

    /// <summary>Reads the header of the next record; library records on the way are taken in.</summary>
    public RecordStart ReadRecordStart()
    {
        while (true)
        {
            var type = ReadRecordType();
            switch (type)
            {
                case RecordType.BinaryLibrary:
                    int libraryId = ReadInt32();
                    // The library name is read only to move past it; later records refer to the
                    // id.
                    ReadName();
                    if (!libraries.Add(libraryId)) throw Error($"library id {libraryId} is used twice");
                    // Continues the outer loop, so callers see the record behind the library.
                    continue;
                case RecordType.ObjectNull:
                    return new RecordStart(RecordStartKind.Null);
                case RecordType.ObjectNullMultiple256:
                    // A run of 0 is passed on as it is; the array contracts refuse it.
                    return new RecordStart(RecordStartKind.NullRun, Count: ReadByte());
                case RecordType.ObjectNullMultiple:
                    return new RecordStart(RecordStartKind.NullRun, Count: ReadInt32());
                case RecordType.MemberReference:
                    return new RecordStart(RecordStartKind.Reference, ReadInt32());
                case RecordType.BinaryObjectString:
                    {
                        int id = ReadInt32();
                        string text = ReadString();
                        // Registered here and not by the callers, so a later reference finds the
                        // string wherever it stood.
                        Register(id, text);
                        return new RecordStart(RecordStartKind.String, id, Text: text);
                    }
                case RecordType.ClassWithMembersAndTypes or RecordType.SystemClassWithMembersAndTypes:
                    {
                        int id = ReadInt32();
                        var layout = ReadLayout(system: type == RecordType.SystemClassWithMembersAndTypes);
                        // The object's id also names its layout. If record 5 declares a class, a
                        // later record 9 with metadata id 5 reuses that layout.
                        if (!layouts.TryAdd(id, layout)) throw Error($"class metadata id {id} is used twice");
                        return new RecordStart(RecordStartKind.Class, id, layout);
                    }
                case RecordType.ClassWithId:
                    {
                        int id = ReadInt32();
                        int metadataId = ReadInt32();
                        // The declaring record must come first, as layouts are not deferred.
                        if (!layouts.TryGetValue(metadataId, out var layout)) throw Error($"class metadata {metadataId} is not defined");
                        return new RecordStart(RecordStartKind.Class, id, layout);
                    }
                case RecordType.ArraySinglePrimitive:
                    {
                        int id = ReadInt32();
                        int count = ReadInt32();
                        var primitive = (PrimitiveType)ReadByte();
                        var array = primitive == PrimitiveType.Int32 ? SaveRecords.Int32Array : throw Error($"arrays of {primitive} are not used");
                        return new RecordStart(RecordStartKind.Array, id, Count: count, Array: array);
                    }
                case RecordType.ArraySingleString:
                    {
                        int id = ReadInt32();
                        int count = ReadInt32();
                        return new RecordStart(RecordStartKind.Array, id, Count: count, Array: SaveRecords.StringArray);
                    }
                case RecordType.BinaryArray:
                    return ReadBinaryArrayStart();
                case RecordType.MessageEnd:
                    return new RecordStart(RecordStartKind.End);
                case RecordType.ClassWithMembers or RecordType.SystemClassWithMembers:
                    throw Error("class records without member types are not supported");
                default:
                    throw Error($"unexpected record type {(byte)type}");
            }
        }
    }

    /// <summary>
    /// Handles the general array record, whose header states shape, rank and element type, and maps
    /// it to the same contracts as the short array records.
    /// </summary>
    RecordStart ReadBinaryArrayStart()
    {
        int id = ReadInt32();
        byte shape = ReadByte();
        if (shape != 0) throw Error("only single-dimension arrays from index 0 are used");
        if (ReadInt32() != 1) throw Error("array rank must be 1");
        int count = ReadInt32();
        var kind = (BinaryType)ReadByte();
        ArrayContract array;
        switch (kind)
        {
            case BinaryType.Primitive:
                var primitive = (PrimitiveType)ReadByte();
                array = primitive == PrimitiveType.Int32 ? SaveRecords.Int32Array : throw Error($"arrays of {primitive} are not used");
                break;
            case BinaryType.String:
                array = SaveRecords.StringArray;
                break;
            case BinaryType.Class or BinaryType.SystemClass:
                string name = ReadName();
                // Only a library class has a library id behind its name; a system class has none
                // to read.
                if (kind == BinaryType.Class) ReadLibraryReference();
                // Elements is set by the array contract of that class, so a known class without
                // one is refused as well.
                array = SaveRecords.Find(TypeNames.Normalize(name))?.Elements ?? throw Error($"arrays of '{name}' are not used");
                break;
            default:
                throw Error($"arrays of {kind} are not used");
        }
        return new RecordStart(RecordStartKind.Array, id, Count: count, Array: array);
    }

    /// <summary>
    /// Reads a class declaration in stream order: name, member count, all names, all type codes,
    /// then the extra type details and the library id. Each part must be consumed even where it is
    /// only checked, or the next one would be read from the wrong position.
    /// </summary>
    ClassLayout ReadLayout(bool system)
    {
        string name = ReadName();
        int count = ReadInt32();
        if (count < 0 || count > MaxMembers) throw Error($"class '{name}' declares {count} members");
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = ReadName();
        var kinds = new BinaryType[count];
        for (int i = 0; i < count; i++)
        {
            kinds[i] = (BinaryType)ReadByte();
            if (kinds[i] > BinaryType.PrimitiveArray) throw Error($"member type code {(byte)kinds[i]}");
        }

        var contract = SaveRecords.Find(TypeNames.Normalize(name)) ?? throw Error($"unknown record class '{name}'");
        // Maps stream positions to contract members. If a stream declares "_size" before "_items",
        // the order starts with 1, 0.
        var order = new int[count];
        var seen = new bool[contract.Members.Length];
        for (int i = 0; i < count; i++)
        {
            var primitive = PrimitiveType.None;
            string? className = null;
            // The other kinds have no further details in the stream, so nothing is read for them.
            switch (kinds[i])
            {
                case BinaryType.Primitive or BinaryType.PrimitiveArray:
                    primitive = (PrimitiveType)ReadByte();
                    break;
                case BinaryType.SystemClass:
                    className = ReadName();
                    break;
                case BinaryType.Class:
                    className = ReadName();
                    ReadLibraryReference();
                    break;
            }
            int index = contract.IndexOf(names[i]);
            if (index < 0) throw Error($"'{name}' has no member '{names[i]}'");
            // A repeated member would be read twice, and the second value would replace the first.
            if (seen[index]) throw Error($"member '{names[i]}' of '{name}' appears twice");
            seen[index] = true;
            var expected = contract.Members[index].Type;
            if (!expected.Accepts(kinds[i], primitive, className))
                throw Error($"member '{names[i]}' of '{name}' is declared as {new MemberType(kinds[i], primitive, className)}, expected {expected}");
            order[i] = index;
        }
        // A system class record ends without a library id.
        if (!system) ReadLibraryReference();
        // Members that are not required may be missing.
        for (int i = 0; i < seen.Length; i++)
            if (!seen[i] && contract.Members[i].Required) throw Error($"'{name}' lacks its member '{contract.Members[i].Name}'");
        return new ClassLayout(contract, order);
    }

    void ReadLibraryReference()
    {
        int id = ReadInt32();
        // Library records must come before their first use.
        if (!libraries.Contains(id)) throw Error($"library {id} is not defined");
    }

    RecordType ReadRecordType() => (RecordType)ReadByte();

    public byte ReadByte()
    {
        if (position >= end) throw Error("unexpected end of the stream");
        return data[position++];
    }

    public bool ReadBoolean() => ReadByte() switch
    {
        0 => false,
        1 => true,
        var b => throw Error($"boolean value {b}"),
    };

    public int ReadInt32()
    {
        // Compares the bytes left, so a value cut off by the end fails before the position moves.
        if (end - position < 4) throw Error("unexpected end of the stream");
        // Little-endian on every machine, whatever its own byte order.
        int value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(position));
        position += 4;
        return value;
    }

    public double ReadDouble()
    {
        if (end - position < 8) throw Error("unexpected end of the stream");
        double value = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(position));
        position += 8;
        return value;
    }

    public DateTime ReadDateTime()
    {
        if (end - position < 8) throw Error("unexpected end of the stream");
        long raw = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(position));
        position += 8;
        // The lower 62 bits are the ticks and the top two are the kind.
        long ticks = raw & 0x3FFF_FFFF_FFFF_FFFF;
        // Checked here because the DateTime constructor would throw its own exception type instead
        // of a format error.
        if (ticks > DateTime.MaxValue.Ticks) throw Error("date-time out of range");
        // kind 3 is a local time in the repeated hour of a clock change
        var kind = (int)((ulong)raw >> 62) switch { 0 => DateTimeKind.Unspecified, 1 => DateTimeKind.Utc, _ => DateTimeKind.Local };
        // The ticks are taken as written, without a time zone conversion.
        return new DateTime(ticks, kind);
    }

    string ReadName()
    {
        string name = ReadString();
        // Counts decoded characters, not bytes.
        if (name.Length > MaxNameLength) throw Error("name too long");
        return name;
    }

    /// <summary>
    /// The length comes first in groups of 7 bits, lowest group first, and a set high bit means
    /// that another byte follows. The bytes 0xAC 0x02 give 44 + 256 = 300.
    /// </summary>
    public string ReadString()
    {
        int count = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Error("string length too long");
            byte b = ReadByte();
            // The fifth byte may add only three bits; more would reach the sign bit and make the
            // count negative or drop bits.
            if (shift == 28 && b > 0x07) throw Error("string length too long");
            count |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The count cannot be negative here, so this one comparison is enough before decoding.
        if (count > end - position) throw Error("string longer than the stream");
        try
        {
            string value = strictUtf8.GetString(data, position, count);
            // Moves on only after decoding, so an error about bad text reports the start of its
            // bytes.
            position += count;
            return value;
        }
        catch (DecoderFallbackException)
        {
            throw Error("string is not valid UTF-8");
        }
    }
}
