/*
 * Compares two ways of writing and reading the same save records. Setup builds both records once
 * and encodes them with our writer; those bytes are the input of both readers. Each category pairs
 * a baseline with our version, and the write benchmarks go through Classic or Ours, which share
 * one memory stream.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Vell.Data;
using Vell.Data.Saving;
using Vell.Game.Tests.Persistence;

namespace Vell.Bench.Persistence;

/// <summary>
/// Our save file writer and reader side by side with the classic formatter writing and Microsoft's decoder
/// reading the same content: a large restaurant (60 floors, 80 managers, 20 boosts) and the player database.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SaveFileBenchmarks
{
    ConfigurationSO.SaveData restaurant;
    DatabaseSO.SaveData database;
    byte[] restaurantBytes = [];
    byte[] databaseBytes = [];
    /// <summary>
    /// SetLength(0) keeps the stream's buffer, so once it has grown, its growth no longer counts in
    /// the measured allocations.
    /// </summary>
    readonly MemoryStream scratch = new();

    [GlobalSetup]
    public void Setup()
    {
        // the generated benchmark program does not carry the project's switch for the classic formatter
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        restaurant = SampleRecords.Restaurant(floors: 60, managers: 80, boosts: 20);
        database = SampleRecords.Database(items: 12);
        restaurantBytes = SaveRecordFormat.Encode(restaurant);
        databaseBytes = SaveRecordFormat.Encode(database);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Restaurant write")]
    public long ClassicWriteRestaurant() => Classic(restaurant);

    [Benchmark, BenchmarkCategory("Restaurant write")]
    public long OurWriteRestaurant() => Ours(restaurant);

    /// <summary>
    /// The decoder yields a general record from which one field is read, while our reader fills the
    /// typed struct. Returning a value keeps the work from being optimised away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Restaurant read")]
    public int NrbfDecodeRestaurant() => NrbfDecoder.DecodeClassRecord(new MemoryStream(restaurantBytes)).GetInt32("Level");

    [Benchmark, BenchmarkCategory("Restaurant read")]
    public int OurReadRestaurant() => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(restaurantBytes).KitchenDatas.Count;

    [Benchmark(Baseline = true), BenchmarkCategory("Database write")]
    public long ClassicWriteDatabase() => Classic(database);

    [Benchmark, BenchmarkCategory("Database write")]
    public long OurWriteDatabase() => Ours(database);

    [Benchmark(Baseline = true), BenchmarkCategory("Database read")]
    public double NrbfDecodeDatabase() => NrbfDecoder.DecodeClassRecord(new MemoryStream(databaseBytes)).GetDouble("cash");

    [Benchmark, BenchmarkCategory("Database read")]
    public int OurReadDatabase() => SaveRecordFormat.Decode<DatabaseSO.SaveData>(databaseBytes).item.Count;

    /// <summary>
    /// The save records are structs, so passing one as object boxes it on each call, and that
    /// allocation counts towards the classic side.
    /// </summary>
    long Classic(object record)
    {
        scratch.SetLength(0);
        new BinaryFormatter().Serialize(scratch, record);
        return scratch.Length;
    }

    /// <summary>
    /// The in parameter and the generic type hand the struct over without boxing it.
    /// </summary>
    long Ours<T>(in T record) where T : struct
    {
        scratch.SetLength(0);
        SaveRecordFormat.Encode(record, scratch);
        return scratch.Length;
    }
}
