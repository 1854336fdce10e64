/*
 * Checks that the bytes SaveRecordFormat writes and reads agree with two independent peers: the
 * NRBF decoder and BinaryFormatter. Sample builds a record by root name, Ours encodes it with the
 * game's writer and Classic with the formatter. Streams are compared as text pictures drawn by
 * Shape, and loaded objects by encoding them again and comparing bytes. Further tests commit a
 * real database and restaurant pair to a temporary folder, and load records built from the
 * same-named types of the legacy assembly, reached through the extern alias.
 */
extern alias legacy;

using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;
using System.Text;
using Vell.Data;
using Vell.Data.Saving;
using Old = legacy::Vell.Data;

namespace Vell.Game.Tests.Persistence;

#pragma warning disable SYSLIB0011 // the classic formatter is the peer our files are checked against

/// <summary>Our files against Microsoft's decoder and the classic formatter.</summary>
public class PeerTests
{
    /// <summary>
    /// Each name here must have an arm in Sample and in the switch that picks the decoding type.
    /// Both send an unlisted name to their last arm, so a new root added only here would be tested
    /// as a reward.
    /// </summary>
    public static TheoryData<string> Roots => new() { "restaurant", "database", "ownership", "reward" };

    /// <summary>
    /// Returns the save structs boxed as object, which is why Ours has to find the type again. The
    /// counts given for the restaurant matter: the member test expects six kitchens in a backing
    /// array of eight.
    /// </summary>
    static object Sample(string root) => root switch
    {
        "restaurant" => SampleRecords.Restaurant(floors: 6, managers: 7, boosts: 3),
        "database" => SampleRecords.Database(),
        "ownership" => new GameSceneSO.SaveData { Sold = true },
        _ => SampleRecords.Reward(),
    };

    /// <summary>
    /// Encode is chosen by the compile-time type, so the boxed record is matched to its own type
    /// first. Null or an object of another type ends in the ArgumentException, which also catches a
    /// reader that hands back the wrong class.
    /// </summary>
    static byte[] Ours(object record) => record switch
    {
        ConfigurationSO.SaveData r => SaveRecordFormat.Encode(r),
        DatabaseSO.SaveData d => SaveRecordFormat.Encode(d),
        GameSceneSO.SaveData g => SaveRecordFormat.Encode(g),
        RewardSO.SaveData w => SaveRecordFormat.Encode(w),
        _ => throw new ArgumentException("not a save record"),
    };

    static byte[] Classic(object record)
    {
        // The stream is left at its end after writing; ToArray copies the whole content whatever
        // the position, so no rewind is needed.
        var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, record);
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void Microsoft_decoder_sees_our_stream_as_the_classic_writer_writes_it(string root)
    {
        // One record object feeds both writers, so a difference between the pictures can come only
        // from the writing.
        var record = Sample(root);
        string ours = Shape(NrbfDecoder.Decode(new MemoryStream(Ours(record))));
        string classic = Shape(NrbfDecoder.Decode(new MemoryStream(Classic(record))));

        Assert.Equal(classic, ours);
        // Equal pictures would not show which library both streams name, so the expected name is
        // looked for as well.
        Assert.Contains(SaveRecords.LibraryName, ours);
    }

    [Fact]
    public void Microsoft_decoder_reads_our_restaurant_members_by_name()
    {
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Ours(Sample("restaurant"))));

        Assert.Equal("Vell.Data.ConfigurationSO+SaveData", root.TypeName.FullName);
        // The comparison is by sequence, so the order of the members in the stream is held fixed
        // along with their names. Moving a member fails here even if its value still reads
        // correctly.
        Assert.Equal(["Level", "dateTime", "IdleCash", "BarrierData", "BoostData", "ElevatorData", "KitchenDatas",
            "ManagerProfiles", "ElevatorRecruitment", "KitchenRecruitment", "RestaurantRecruitment"], root.MemberNames);
        Assert.Equal(42, root.GetInt32("Level"));
        Assert.Equal("24/12/2025 18:30:00", root.GetString("dateTime"));
        // The format stores an enum as a small class record with one integer member, value__, so
        // the state takes two steps to reach.
        Assert.Equal(1, root.GetClassRecord("BarrierData")!.GetClassRecord("state")!.GetInt32("value__"));
        var kitchens = root.GetClassRecord("KitchenDatas")!;
        // Only the start of the name is compared, because the type argument goes on with the rest
        // of its assembly's identity after the library name.
        Assert.StartsWith("System.Collections.Generic.List`1[[KitchenData, Vell.Game", kitchens.TypeName.FullName);
        Assert.Equal(6, kitchens.GetInt32("_size"));
        // A List<T> is stored with its whole backing array, spare slots included. Filled by
        // adding, it grows to 4 and then to 8, so six kitchens give _size 6 and an array of 8.
        Assert.Equal(8, kitchens.GetArrayRecord("_items")!.Lengths[0]);
    }

    [Fact]
    public void The_pair_files_as_a_commit_writes_them_are_the_record_stream_exactly_and_peers_read_them_as_it()
    {
        Vell.Platform.RunScope.Start();
        // A fresh name for each run keeps the exact byte comparisons clear of files left by
        // another run.
        string folder = Path.Combine(Path.GetTempPath(), "vell-peer-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var restaurant = SampleRecords.Restaurant(floors: 6, managers: 7, boosts: 3);
            var database = SampleRecords.Database();
            string rest = Path.Combine(folder, "Restaurant1" + ConfigurationSO.FileExtension), db = Path.Combine(folder, DatabaseSO.FileName);
            // Both snapshots go through one commit with a new PairGenerations, so the two files
            // are expected to carry the same first generation, 1.
            SaveJournal.Commit(folder, [SaveSnapshot.Of(db, database), SaveSnapshot.Of(rest, restaurant)], new PairGenerations());

            foreach (var (path, record) in new (string, object)[] { (db, database), (rest, restaurant) })
            {
                // The file is read back from disk, so the checks below cover what the commit
                // really wrote and not only what the encoder returned.
                byte[] file = File.ReadAllBytes(path);
                // The record stream byte for byte, then the generation mark, which every reader stops before.
                Assert.Equal(Ours(record), file[..^GenerationMark.Length]);
                Assert.Equal((GenerationMark.State.Good, 1L), GenerationMark.Read(file));
                Assert.Equal(Shape(NrbfDecoder.Decode(new MemoryStream(Ours(record)))), Shape(NrbfDecoder.Decode(new MemoryStream(file))));
                // The formatter's object is encoded again instead of compared directly: Equals on
                // these structs would compare the lists inside them by reference, and a loaded
                // list is a different object from the saved one.
                Assert.Equal(Ours(record), Ours(new BinaryFormatter().Deserialize(new MemoryStream(file))));
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the folder does not outlive the test.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void The_classic_reader_loads_our_streams_into_our_records(string root)
    {
        var bytes = Ours(Sample(root));
        var loaded = new BinaryFormatter().Deserialize(new MemoryStream(bytes));
        // Loading alone would pass with a member lost on the way. Encoding the loaded record again
        // must give the very bytes it was read from, so a dropped or changed member shows.
        Assert.Equal(bytes, Ours(loaded));
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void Our_reader_loads_the_classic_writers_streams_of_our_records(string root)
    {
        var record = Sample(root);
        var bytes = Classic(record);
        // Decode needs its type at compile time, hence one arm for each root. The result is boxed
        // so that Ours can take it like the sample.
        object loaded = root switch
        {
            "restaurant" => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes),
            "database" => SaveRecordFormat.Decode<DatabaseSO.SaveData>(bytes),
            "ownership" => SaveRecordFormat.Decode<GameSceneSO.SaveData>(bytes),
            _ => SaveRecordFormat.Decode<RewardSO.SaveData>(bytes),
        };
        // Both sides pass through the same encoder, which turns equality of nested lists and
        // objects into equality of bytes.
        Assert.Equal(Ours(record), Ours(loaded));
    }

    [Fact]
    public void A_restaurant_written_by_another_library_loads_by_class_and_member_names()
    {
        // Every member gets a value that can be told from its default or is paired with one that
        // can, and the three recruitment counts differ (3, 1, 2), so swapped members would be
        // noticed.
        var old = new Old.ConfigurationSO.SaveData
        {
            Level = 7,
            dateTime = "01/01/2026 08:00:00",
            IdleCash = 12.5,
            BarrierData = new legacy::BarrierData { state = legacy::BarrierState.Unlocked, unlockRemaining = 0, nextBarrierFloor = 15 },
            BoostData = new legacy::BoostData { RemainingBoostCount = 60, boosts = { new legacy::Boost { duration = 100, effective = 3, remaining = 40 } } },
            ElevatorData = new legacy::ElevatorData { level = 4, cash = 77 },
            KitchenDatas = [new legacy::KitchenData { level = 3, floor = 0, cash = 1.5 }, new legacy::KitchenData { level = 2, floor = 1, cash = 0 }],
            ManagerProfiles = [new legacy::ManagerProfile { assign = true, price = 150, location = legacy::Location.Restaurant, skill = legacy::ManagerSkill.LoadExpansion, experience = legacy::Experience.Master, lastActive = "x" }],
            KitchenRecruitment = 3,
            ElevatorRecruitment = 1,
            RestaurantRecruitment = 2,
        };
        var bytes = Classic(old);
        // Proves the stream really names the other library. Without this, a legacy type compiled
        // under the game's own library name would let the test pass without trying the match by
        // name.
        Assert.Contains("Vell.LegacyRecords", Encoding.UTF8.GetString(bytes));

        var back = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes);

        Assert.Equal((7, "01/01/2026 08:00:00", 12.5), (back.Level, back.dateTime, back.IdleCash));
        Assert.Equal((3, 1, 2), (back.KitchenRecruitment, back.ElevatorRecruitment, back.RestaurantRecruitment));
        Assert.Equal((BarrierState.Unlocked, 15), (back.BarrierData.state, back.BarrierData.nextBarrierFloor));
        Assert.Equal((60, 100, 3, 40), (back.BoostData.RemainingBoostCount, back.BoostData.boosts[0].duration, back.BoostData.boosts[0].effective, back.BoostData.boosts[0].remaining));
        Assert.Equal((4, 77.0), (back.ElevatorData.level, back.ElevatorData.cash));
        // Comparing whole sequences checks the number and order of the kitchens together with
        // their values.
        Assert.Equal([(3, 0, 1.5), (2, 1, 0.0)], back.KitchenDatas.Select(k => (k.level, k.floor, k.cash)));
        var m = Assert.Single(back.ManagerProfiles);
        Assert.Equal((true, 150.0, Location.Restaurant, ManagerSkill.LoadExpansion, Experience.Master, "x"), (m.assign, m.price, m.location, m.skill, m.experience, m.lastActive));
    }

    [Fact]
    public void A_database_written_by_another_library_loads_with_its_cloud_account()
    {
        var old = new Old.DatabaseSO.SaveData
        {
            cash = 5,
            diamond = 6,
            item = [new legacy::Item { duration = 60, effective = 2, itemCount = 9 }],
            nonConsume = ["offlinepack"],
            freeCoinData = new legacy::FreeCoinData { free = true, watchAds = 1, lastTimeWatchAd = "a", lastTimeGetFree = "b" },
            soundSetting = new legacy::SoundSetting { sound = false, music = true },
            tutorialCompleted = [4],
            CloudUserSaveData = new legacy::Vell.Cloud.Data.CloudUser.SaveData
            {
                // The account nests two further records, and the same country stands in both. The
                // accent in it also checks that text outside ASCII survives.
                userSavedToFirebase = true,
                UserSaveData = new() { FirstLoggedInDate = "d", Provider = "p", Email = "e", Country = "España", UserID = "u" },
                LeaderboardSaveData = new() { RestaurantName = "n", TotalCash = 99, Country = "España", UserID = "u" },
            },
        };
        var back = SaveRecordFormat.Decode<DatabaseSO.SaveData>(Classic(old));

        Assert.Equal((5.0, 6.0, 9, "offlinepack", true, 4), (back.cash, back.diamond, back.item[0].itemCount, back.nonConsume[0], back.soundSetting.music, back.tutorialCompleted[0]));
        Assert.Equal(("e", "España", 99.0), (back.CloudUserSaveData.UserSaveData.Email, back.CloudUserSaveData.LeaderboardSaveData.Country, back.CloudUserSaveData.LeaderboardSaveData.TotalCash));
    }

    [Fact]
    public void A_foreign_stream_with_an_empty_record_is_refused()
    {
        // BarrierData is the one record member left unset here; the lists, the boost and the
        // elevator have objects. The error must therefore name BarrierData to pass.
        var old = new Old.ConfigurationSO.SaveData { KitchenDatas = [], ManagerProfiles = [], BoostData = new(), ElevatorData = new() };
        var error = Assert.Throws<SaveFormatException>(() => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(Classic(old)));
        Assert.Contains("BarrierData", error.Message);
    }

    /// <summary>A text picture of what the decoder sees: class names with libraries, member names, value types and values.</summary>
    static string Shape(SerializationRecord record)
    {
        // The local function Write appends to this one builder as it recurses, so the text follows
        // the order in which the decoder lists members and elements.
        var text = new StringBuilder();
        Write(record, 0);
        return text.ToString();

        void Write(object? value, int depth)
        {
            // Two blanks for each level of nesting; members and elements add two more to it.
            string pad = new(' ', depth * 2);
            switch (value)
            {
                case null:
                    text.Append("null\n");
                    break;
                case ClassRecord c:
                    // The library's full name goes into the line, so a stream naming the right
                    // class in a wrong library or version gives a different picture.
                    text.Append(CultureInfo.InvariantCulture, $"class {c.TypeName.FullName} [{c.TypeName.AssemblyName?.FullName}]\n");
                    foreach (var member in c.MemberNames)
                    {
                        // No line end here: the call that follows writes the value and finishes
                        // the line, or opens a nested block.
                        text.Append(CultureInfo.InvariantCulture, $"{pad}  {member}: ");
                        Write(c.GetRawValue(member), depth + 1);
                    }
                    break;
                case SZArrayRecord<int> ints:
                    text.Append(CultureInfo.InvariantCulture, $"int[{ints.Length}] {string.Join(",", ints.GetArray())}\n");
                    break;
                case SZArrayRecord<string> strings:
                    // Null elements are written out as a word, since Join would turn them into
                    // nothing and make them look like empty strings.
                    text.Append(CultureInfo.InvariantCulture, $"string[{strings.Length}] {string.Join(",", strings.GetArray().Select(s => s ?? "null"))}\n");
                    break;
                case SZArrayRecord<SerializationRecord> records:
                    text.Append(CultureInfo.InvariantCulture, $"{records.TypeName.FullName} [{records.TypeName.AssemblyName?.FullName}] length {records.Length}\n");
                    // Empty slots come back as null and take a line each, so two lists with the
                    // same elements but different capacity do not look alike.
                    foreach (var element in records.GetArray())
                    {
                        text.Append(CultureInfo.InvariantCulture, $"{pad}  - ");
                        Write(element, depth + 1);
                    }
                    break;
                case PrimitiveTypeRecord p:
                    // The wrapper takes no line of its own; its value is drawn at the same depth,
                    // as if it had been stored in the member directly.
                    Write(p.Value, depth);
                    break;
                case SerializationRecord other:
                    // Records not handled above show only their kind and type name. Their contents
                    // are not compared, so a save member of a new array type needs its own case
                    // before Shape can tell two values apart.
                    text.Append(CultureInfo.InvariantCulture, $"record {other.RecordType} {other.TypeName.FullName}\n");
                    break;
                case System.DateTime date:
                    // Ticks and kind are both written, because two dates with equal ticks count as
                    // equal even when one is UTC and the other unspecified.
                    text.Append(CultureInfo.InvariantCulture, $"DateTime {date.Ticks} {date.Kind}\n");
                    break;
                case double d:
                    // The round-trip form keeps neighbouring doubles apart, and the invariant
                    // culture keeps the decimal point the same on every machine.
                    text.Append(CultureInfo.InvariantCulture, $"Double {d.ToString("R", CultureInfo.InvariantCulture)}\n");
                    break;
                default:
                    // The type name stands before the value, so an Int32 1 and an Int64 1 differ
                    // in the picture.
                    text.Append(CultureInfo.InvariantCulture, $"{value.GetType().Name} {value}\n");
                    break;
            }
        }
    }
}
