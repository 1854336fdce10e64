/*
 * Exercises SaveSystem on its own, without a running game, in a temporary folder with its own
 * clock and log. A test builds a new SaveSystem for each call, so no instance carries anything
 * from one save or load to the next. The copies are told apart by the Level in their record: a
 * test writes or damages the file and its backup, loads or saves again, and checks which level
 * came back and which files remain.
 */
using Microsoft.Extensions.Logging;
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Game.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The time stamps in the expected file names come from this folder's clock, which a test moves
    /// by hand, so whole names can be compared.
    /// </summary>
    readonly DataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>An owner that only names its file.</summary>
    sealed class Owner(string path) : ISaveable
    {
        /// <summary>
        /// The tests pass records in and take them back directly, so the owner has nothing to load
        /// or match and only its path counts.
        /// </summary>
        public bool IsLoaded => false;
        public string SaveFilePath => path;
        public void SaveToFile() { }
        public void LoadFromFile() { }
        public void MatchThis_WithSaveData() { }
        public void MatchSaveData_WithThis() { }
    }

    SaveSystem System(string name = "Test.rest") => new(new Owner(folder.File(name)));

    static ConfigurationSO.SaveData Restaurant(int level)
    {
        // Everything but the level is the same sample, so the level alone identifies a save.
        var record = SampleRecords.Restaurant(floors: 2, managers: 1, boosts: 1);
        record.Level = level;
        return record;
    }

    [Fact]
    public void The_first_read_creates_an_empty_file_and_finds_nothing()
    {
        Assert.Null(System().LoadFromFile<ConfigurationSO.SaveData>());
        // The empty file counts as nothing saved yet, which is why the result is null and not an
        // error.
        Assert.Equal(0, new FileInfo(folder.File("Test.rest")).Length);
    }

    [Fact]
    public void A_save_replaces_the_file_whole_and_keeps_the_previous_one_as_backup()
    {
        // Leaves an empty file for the first save to replace. The list of files below shows that
        // it was neither set aside as unreadable nor left over.
        System().LoadFromFile<ConfigurationSO.SaveData>();
        System().SaveToFile(Restaurant(1));
        System().SaveToFile(Restaurant(2));

        Assert.Equal(["Test.rest", "Test.rest.bak"], folder.Files());
        Assert.Equal(2, System().LoadFromFile<ConfigurationSO.SaveData>()!.Value.Level);
        Assert.Equal(1, SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(folder.File("Test.rest.bak"))).Level);
    }

    // Level n stands for the copy; a generation of -1 writes a file without a mark, as earlier builds did.
    void Copy(string name, int level, long generation)
    {
        // The mark goes behind the encoded record, so a stream without one is still a complete
        // save.
        byte[] stream = SaveRecordFormat.Encode(Restaurant(level));
        File.WriteAllBytes(folder.File(name), generation < 0 ? stream : GenerationMark.Append(stream, generation));
    }

    /// <summary>
    /// A kept value of 0 means that no such copy is written. With 5, 4 and 7 the kept copy wins;
    /// with 3 and 4 the backup beats the file. A marked copy beats an unmarked one, as in -1, 4 and
    /// 6, and when neither file nor backup has a mark the file comes first.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 0, 5)]
    [InlineData(5, 4, 7, 7)]
    [InlineData(3, 4, 0, 4)]
    [InlineData(-1, -1, 0, 5)]
    [InlineData(5, -1, 0, 5)]
    [InlineData(-1, 4, 6, 6)]
    public void The_newest_good_copy_by_its_generation_is_loaded_among_the_file_its_backup_and_those_kept_aside(long main, long backup, long kept, int loaded)
    {
        // The level of each copy is its generation, or 5 for the file, 4 for the backup and 6 for a kept copy without one.
        Copy("Test.rest", main < 0 ? 5 : (int)main, main);
        Copy("Test.rest.bak", backup < 0 ? 4 : (int)backup, backup);
        if (kept > 0) Copy("Test.rest" + SaveSystem.KeptSuffix + "20260101-000000", (int)kept, kept);

        Assert.Equal(loaded, System().LoadFromFile<ConfigurationSO.SaveData>()!.Value.Level);
    }

    [Fact]
    public void A_torn_file_falls_back_to_the_backup_and_is_kept_aside()
    {
        System().SaveToFile(Restaurant(1));
        System().SaveToFile(Restaurant(2));
        var torn = File.ReadAllBytes(folder.File("Test.rest"))[..100];
        File.WriteAllBytes(folder.File("Test.rest"), torn);

        var loaded = System().LoadFromFile<ConfigurationSO.SaveData>();

        Assert.Equal(1, loaded!.Value.Level);
        Assert.Contains(folder.Log, l => l.level == LogLevel.Warning && l.text.Contains("its backup was loaded"));
        // Loading the backup does not put it back as the main file, whose place stays empty. That
        // is why the next save has nothing to turn into a backup and the good one survives.
        Assert.Equal(["Test.rest.bak", "Test.rest.unreadable-20260314-092653"], folder.Files());
        Assert.Equal(torn, File.ReadAllBytes(folder.File("Test.rest.unreadable-20260314-092653")));

        // the next save starts a new file and leaves the good backup alone
        System().SaveToFile(Restaurant(3));
        Assert.Equal(3, System().LoadFromFile<ConfigurationSO.SaveData>()!.Value.Level);
        Assert.Equal(1, SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(folder.File("Test.rest.bak"))).Level);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("another record")]
    public void An_unreadable_file_without_backup_is_moved_aside_and_reported(string content)
    {
        // The second kind of content is a valid save, but of the wallet's record type, so it must
        // be refused for its type and not for being damaged.
        var bytes = content == "garbage" ? "not a save file"u8.ToArray() : SaveRecordFormat.Encode(SampleRecords.Database());
        File.WriteAllBytes(folder.File("Test.rest"), bytes);

        Assert.Null(System().LoadFromFile<ConfigurationSO.SaveData>());
        Assert.Contains(folder.Log, l => l.level == LogLevel.Error && l.text.Contains("goes on with fresh values"));

        // The names carry the time to the second, so the clock has to move for the second copy to
        // get a name of its own.
        folder.Clock.Advance(TimeSpan.FromSeconds(1));
        File.WriteAllBytes(folder.File("Test.rest"), bytes);
        System().LoadFromFile<ConfigurationSO.SaveData>();
        System().SaveToFile(Restaurant(5));

        // both unreadable copies survive, under dated names, and the new progress is saved
        Assert.Equal(["Test.rest", "Test.rest.unreadable-20260314-092653", "Test.rest.unreadable-20260314-092654"], folder.Files());
        Assert.Equal(bytes, File.ReadAllBytes(folder.File("Test.rest.unreadable-20260314-092653")));
    }

    [Fact]
    public void A_file_damaged_since_the_last_read_is_not_kept_as_the_backup()
    {
        System().SaveToFile(Restaurant(1));
        System().SaveToFile(Restaurant(2));
        File.WriteAllBytes(folder.File("Test.rest"), [0, 1, 2]);

        // A save checks the current file before keeping it as backup. The three bytes that
        // replaced level 2 go aside, and the backup stays at level 1.
        System().SaveToFile(Restaurant(3));

        Assert.Equal(1, SaveRecordFormat.Decode<ConfigurationSO.SaveData>(File.ReadAllBytes(folder.File("Test.rest.bak"))).Level);
        Assert.Contains(folder.Files(), f => f.StartsWith("Test.rest.unreadable-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lost_file_is_restored_from_its_backup()
    {
        System().SaveToFile(Restaurant(1));
        System().SaveToFile(Restaurant(2));
        File.Delete(folder.File("Test.rest"));

        // Level 2 went with the deleted file. A missing file gives null only when there is no
        // backup either.
        Assert.Equal(1, System().LoadFromFile<ConfigurationSO.SaveData>()!.Value.Level);
    }

    [Fact]
    public void A_failed_save_leaves_the_old_file_as_it_was()
    {
        System().SaveToFile(Restaurant(1));
        var before = File.ReadAllBytes(folder.File("Test.rest"));
        var broken = Restaurant(2);
        // The missing part makes the save throw. The checks below require that this leaves no
        // backup, no temporary file and no change to the old bytes.
        broken.BarrierData = null!;

        Assert.Throws<InvalidOperationException>(() => System().SaveToFile(broken));

        Assert.Equal(before, File.ReadAllBytes(folder.File("Test.rest")));
        Assert.Equal(["Test.rest"], folder.Files());
    }

    [Fact]
    public void A_shorter_stream_over_a_longer_one_reads_back_the_new_record()
    {
        var longer = SaveRecordFormat.Encode(SampleRecords.Restaurant(floors: 12));
        var shorter = SaveRecordFormat.Encode(Restaurant(9));
        // Built by hand, because SaveSystem replaces files whole and would not leave such a tail.
        // The bytes of the 12-floor record remain behind the end of the 2-floor one, and reading
        // must stop before them.
        var file = (byte[])longer.Clone();
        shorter.CopyTo(file, 0);
        File.WriteAllBytes(folder.File("Test.rest"), file);

        Assert.Equal(9, System().LoadFromFile<ConfigurationSO.SaveData>()!.Value.Level);
    }
}
