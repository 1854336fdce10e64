/*
 * Tests SaveRecordFormat against itself: samples are encoded, decoded and compared, first as whole
 * streams and then value by value. Other tests cover shared references and leftover bytes after
 * the end, and a table of damaged streams must fail with SaveFormatException. The helpers at the
 * bottom find a field in an encoded stream by name or by record layout and overwrite it, so they
 * depend on the exact byte order that the encoder writes.
 */
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Game.Tests.Persistence;

public class RecordFormatTests
{
    public static TheoryData<string> Roots => new() { "restaurant", "database", "ownership", "reward" };

    static byte[] Encode(string root) => root switch
    {
        "restaurant" => SaveRecordFormat.Encode(SampleRecords.Restaurant(floors: 7, managers: 9, boosts: 3)),
        "database" => SaveRecordFormat.Encode(SampleRecords.Database()),
        "ownership" => SaveRecordFormat.Encode(new GameSceneSO.SaveData { Sold = true }),
        _ => SaveRecordFormat.Encode(SampleRecords.Reward()),
    };

    /// <summary>
    /// Decodes to the record type that belongs to the root and encodes the result, so both
    /// directions are covered by one byte comparison.
    /// </summary>
    static byte[] Reencode(string root, byte[] bytes) => root switch
    {
        "restaurant" => SaveRecordFormat.Encode(SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes)),
        "database" => SaveRecordFormat.Encode(SaveRecordFormat.Decode<DatabaseSO.SaveData>(bytes)),
        "ownership" => SaveRecordFormat.Encode(SaveRecordFormat.Decode<GameSceneSO.SaveData>(bytes)),
        _ => SaveRecordFormat.Encode(SaveRecordFormat.Decode<RewardSO.SaveData>(bytes)),
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void Decoding_and_encoding_again_gives_the_same_stream(string root)
    {
        // every member, list capacity and bookkeeping value survives the trip
        var bytes = Encode(root);
        Assert.Equal(bytes, Reencode(root, bytes));
    }

    [Fact]
    public void A_restaurant_comes_back_with_its_values()
    {
        var saved = SampleRecords.Restaurant(floors: 2, managers: 2, boosts: 1);
        var back = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(SaveRecordFormat.Encode(saved));

        Assert.Equal((42, "24/12/2025 18:30:00", 98765.4321), (back.Level, back.dateTime, back.IdleCash));
        Assert.Equal((BarrierState.Process, 1500, 10), (back.BarrierData.state, back.BarrierData.unlockRemaining, back.BarrierData.nextBarrierFloor));
        Assert.Equal((17, 5e15), (back.ElevatorData.level, back.ElevatorData.cash));
        Assert.Equal([(1, 0, 0.25), (8, 1, 1234.75)], back.KitchenDatas.Select(k => (k.level, k.floor, k.cash)));
        var m = back.ManagerProfiles[1];
        Assert.Equal((false, 450.0, 1, 30, "02/12/2025 10:01:00", Location.Elevator, ManagerSkill.WalkingSpeed, ManagerState.Boosting, Experience.Senior),
            (m.assign, m.price, m.kitchenFloor, m.remainingTime, m.lastActive, m.location, m.skill, m.state, m.experience));
        // A null string must come back as null and not as an empty string.
        Assert.Null(back.ManagerProfiles[0].lastActive);
        Assert.Equal((3600, 1800, 2, 900), (back.BoostData.RemainingBoostCount, back.BoostData.boosts[0].duration, back.BoostData.boosts[0].effective, back.BoostData.boosts[0].remaining));
        // the mirror's order differs from the live record's: the counters must not trade places
        Assert.Equal((2, 5, 1), (back.ElevatorRecruitment, back.KitchenRecruitment, back.RestaurantRecruitment));
    }

    [Fact]
    public void A_database_comes_back_with_its_values_and_the_cloud_account()
    {
        var back = SaveRecordFormat.Decode<DatabaseSO.SaveData>(SaveRecordFormat.Encode(SampleRecords.Database()));

        Assert.Equal((123456.75, 42.0), (back.cash, back.diamond));
        Assert.Equal([(3600, 2, 1), (7200, 3, 2), (10800, 4, 3)], back.item.Select(i => (i.duration, i.effective, i.itemCount)));
        Assert.Equal(["offlinepack", "onlinepack"], back.nonConsume);
        Assert.Equal((false, 2, "01/02/2025 03:04:05", "06/07/2025 08:09:10"),
            (back.freeCoinData.free, back.freeCoinData.watchAds, back.freeCoinData.lastTimeWatchAd, back.freeCoinData.lastTimeGetFree));
        Assert.Equal((true, false), (back.soundSetting.sound, back.soundSetting.music));
        Assert.Equal([1, 2, 3, 5, 8], back.tutorialCompleted);
        var cloud = back.CloudUserSaveData;
        Assert.True(cloud.userSavedToFirebase);
        Assert.Equal(("google.com", "chef@example.org", "Türkiye", "uid-123"),
            (cloud.UserSaveData.Provider, cloud.UserSaveData.Email, cloud.UserSaveData.Country, cloud.UserSaveData.UserID));
        Assert.Equal(("Tomato Çorner", 1e9 + 0.5, "Türkiye", "uid-123"),
            (cloud.LeaderboardSaveData.RestaurantName, cloud.LeaderboardSaveData.TotalCash, cloud.LeaderboardSaveData.Country, cloud.LeaderboardSaveData.UserID));
    }

    [Fact]
    public void An_object_referred_to_twice_is_written_once_and_comes_back_shared()
    {
        var saved = SampleRecords.Restaurant(floors: 1, managers: 0, boosts: 0);
        // Adds the same instance again, not a copy, so the list holds two references to one
        // object.
        saved.KitchenDatas.Add(saved.KitchenDatas[0]);
        var bytes = SaveRecordFormat.Encode(saved);
        var back = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes);

        Assert.Same(back.KitchenDatas[0], back.KitchenDatas[1]);
        // Member names are written with the class definition, so a count of 1 means that the
        // KitchenData layout occurs in the stream once.
        Assert.Equal(1, CountOccurrences(bytes, "floor"));
    }

    /// <summary>
    /// Tries each offset and counts those where the name starts exactly there. Each slice is a
    /// copy, so this suits small test streams only.
    /// </summary>
    static int CountOccurrences(byte[] data, string name) =>
        Enumerable.Range(0, data.Length).Count(i => StreamBytes.IndexOfName(data[i..], name) == 0);

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        var longer = SaveRecordFormat.Encode(SampleRecords.Restaurant(floors: 9));
        var shorter = SaveRecordFormat.Encode(SampleRecords.Restaurant(floors: 1));
        var overwritten = (byte[])longer.Clone();
        // Nine floors encode longer than one, so the short stream fits and the tail of the long
        // one stays behind it, as when a file is overwritten without being cut.
        shorter.CopyTo(overwritten, 0);

        var back = SaveRecordFormat.Decode<ConfigurationSO.SaveData>(overwritten);
        Assert.Single(back.KitchenDatas);
    }

    /// <summary>
    /// The entries hold functions, so a stream is built only when its case runs. The replaced names
    /// keep their length, for example "ElevatorData" and "ElevatorDatX" with 12 characters each, so
    /// the length prefixes stay right and only the name is wrong.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Malformed => new()
    {
        { "empty", () => [] },
        { "no header", () => [11] },
        { "cut short", () => Encode("restaurant")[..^40] },
        { "another root", () => Encode("database") },
        { "unknown class", () => StreamBytes.ReplaceName(Encode("restaurant"), "ElevatorData", "ElevatorDatX") },
        { "unknown member", () => StreamBytes.ReplaceName(Encode("restaurant"), "nextBarrierFloor", "nextBarrierFlooX") },
        { "member declared as another type", () => DeclareIdleCashAsInt32(Encode("restaurant")) },
        { "enumeration value out of range", () => PatchFirstEnumValue(Encode("restaurant"), 99) },
        { "huge array", () => PatchTutorialLength(int.MaxValue) },
        { "negative array", () => PatchTutorialLength(-3) },
        { "string longer than the stream", () => PatchNameLength(Encode("restaurant"), "24/12/2025 18:30:00", 0x7F) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_stream_fails_with_the_format_error(string name, Func<byte[]> make)
    {
        var bytes = make();
        var error = Assert.Throws<SaveFormatException>(() => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(bytes));
        Assert.StartsWith("Save file is not readable", error.Message);
        // The name only labels the case in the test results; this line gives the parameter a use.
        Assert.NotEmpty(name);
    }

    /// <summary>
    /// Changes the declared type of IdleCash and leaves its value bytes as they are. The offset is
    /// the name's length byte (1), its 21 characters and 11 type codes, so the infos start 33 bytes
    /// after the name's position.
    /// </summary>
    static byte[] DeclareIdleCashAsInt32(byte[] data)
    {
        // after the root's eleven member names come eleven type codes, then the extra type infos:
        // Level's primitive (Int32 = 8), then IdleCash's (Double = 6); dateTime, a string, has none
        int infos = StreamBytes.IndexOfName(data, "RestaurantRecruitment") + 1 + "RestaurantRecruitment".Length + 11;
        var copy = (byte[])data.Clone();
        // Confirms the computed offset, so a changed member layout fails here instead of patching
        // some other byte.
        Assert.Equal([8, 6], copy[infos..(infos + 2)]);
        copy[infos + 1] = 8;
        return copy;
    }

    /// <summary>
    /// From the position of "value__", the value lies 1 + 7 + 1 + 1 + 4 = 14 bytes further on.
    /// </summary>
    static byte[] PatchFirstEnumValue(byte[] data, int value)
    {
        // "value__", its type (Primitive), its primitive (Int32), the library id, then the first value
        int at = StreamBytes.IndexOfName(data, "value__") + 1 + "value__".Length + 1 + 1 + 4;
        return StreamBytes.WithInt32(data, at, value);
    }

    /// <summary>
    /// Finds the array of five tutorial numbers by its header: the record type at i, the id at i +
    /// 1, the length at i + 5 and the element type at i + 9. Three fields are checked together
    /// because a lone byte 15 can occur anywhere. The range ends 10 bytes early so that i + 9 stays
    /// inside the data, and First throws if nothing matches.
    /// </summary>
    static byte[] PatchTutorialLength(int length)
    {
        var data = SaveRecordFormat.Encode(SampleRecords.Database());
        // ArraySinglePrimitive: record type 15, id, length 5, Int32 (8)
        int at = Enumerable.Range(0, data.Length - 10).First(i => data[i] == 15 && BitConverter.ToInt32(data, i + 5) == 5 && data[i + 9] == 8);
        var patched = StreamBytes.WithInt32(data, at + 5, length);
        return patched;
    }

    /// <summary>
    /// Makes a string claim more bytes than are left. The date text has 19 characters, but its
    /// prefix is set to 0x7F, or 127, the largest length that fits in a one-byte prefix. The name
    /// must be ASCII, because its character count is used as its byte count.
    /// </summary>
    static byte[] PatchNameLength(byte[] data, string name, byte length)
    {
        var copy = (byte[])data.Clone();
        int at = StreamBytes.IndexOfName(copy, name);
        copy[at] = length;
        // cut right after the text so the claimed length runs past the end
        return copy[..(at + 1 + name.Length)];
    }
}
