namespace Vell.Data.Saving;

/// <summary>Encodes and decodes one save record as a binary record stream (MS-NRBF with full type information).</summary>
public static class SaveRecordFormat
{
    /// <summary>Files larger than this are not save files of ours.</summary>
    public const int MaxStreamLength = 8 << 20;

    public static byte[] Encode<T>(in T record) where T : struct
    {
        var writer = RecordWriter.Rent();
        try
        {
            writer.WriteStream(SaveRecords.RootOf<T>(), record);
            return writer.Written.ToArray();
        }
        finally
        {
            writer.Return();
        }
    }

    public static void Encode<T>(in T record, Stream output) where T : struct
    {
        var writer = RecordWriter.Rent();
        try
        {
            writer.WriteStream(SaveRecords.RootOf<T>(), record);
            output.Write(writer.Written);
        }
        finally
        {
            writer.Return();
        }
    }

    /// <summary>Decodes the stream at the start of <paramref name="data"/>; bytes after its end record are ignored.</summary>
    /// <exception cref="SaveFormatException">The bytes are not a stream of a <typeparamref name="T"/>.</exception>
    public static T Decode<T>(byte[] data, int length) where T : struct
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, data.Length);
        if (length > MaxStreamLength) throw new SaveFormatException($"Save file is not readable: {length} bytes is too large.");
        return new RecordReader(data, length).ReadStream(SaveRecords.RootOf<T>());
    }

    public static T Decode<T>(byte[] data) where T : struct => Decode<T>(data, data.Length);
}
