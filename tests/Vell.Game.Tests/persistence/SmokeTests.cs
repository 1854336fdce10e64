/*
 * Checks that SaveRecordFormat and the .NET readers and writers of the same binary format
 * understand each other. Encoded records go through its own decoder, NrbfDecoder and
 * BinaryFormatter, and a stream from BinaryFormatter goes back through SaveRecordFormat.
 */
using System.Formats.Nrbf;
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Game.Tests.Persistence;

public class SmokeTests
{
    [Fact]
    public void Roundtrip()
    {
        var bytes = SaveRecordFormat.Encode(SampleRecords.Restaurant());
        var back = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes);
        Assert.Equal(3, back.KitchenDatas.Count);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("Vell.Data.ConfigurationSO+SaveData", root.TypeName.FullName);
        var db = SaveRecordFormat.Encode(SampleRecords.Database());
        // No assertion is needed here: a stream that cannot be decoded throws and fails the test.
        SaveRecordFormat.Decode<DatabaseSO.SaveData>(db);
        NrbfDecoder.DecodeClassRecord(new MemoryStream(db));
#pragma warning disable SYSLIB0011
        var bf = new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter();
        var x = (ConfigurationSO.SaveData)bf.Deserialize(new MemoryStream(bytes));
        Assert.Equal(3, x.KitchenDatas.Count);
        var ms = new MemoryStream();
        // The opposite direction: the classic formatter writes and SaveRecordFormat reads.
        bf.Serialize(ms, SampleRecords.Database());
        var y = SaveRecordFormat.Decode<DatabaseSO.SaveData>(ms.ToArray());
        Assert.Equal(3, y.item.Count);
    }
}
