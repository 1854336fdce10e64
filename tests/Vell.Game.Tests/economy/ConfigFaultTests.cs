/*
 * Checks how GameConfig reports mistakes in the designer files. The constructor copies the shipped
 * files into a temporary folder of the test's own, a test breaks one or more of the copies through
 * Edit or EditText, and the folder is then read back. GameConfig.Load throws a
 * ConfigurationException carrying its fault lines, while GameConfig.StartupFaults returns the
 * lines as a list. The expected lines are compared whole and in order, so a changed wording, an
 * extra fault or another order fails a test. The copies start from shipped data, so some
 * expectations also rest on shipped values.
 */
using System.Text.Json.Nodes;
using Vell.Data;
using Vell.Platform;

namespace Vell.Game.Tests.Economy;

/// <summary>What a designer gets wrong in the JSON: each fault is one line naming the file, the path and the rule.</summary>
public sealed class ConfigFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the fresh Guid gives every
    /// case its own folder and one case's damage cannot reach another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-config-faults", Guid.NewGuid().ToString("N"));

    public ConfigFaultTests()
    {
        // The folder must exist before the copying, because File.Copy does not create directories.
        // GetFiles lists only the top level, so subfolders are not copied.
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Path.Combine(Application.assetsPath, GameConfig.FolderName)))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A file still held open raises IOException; leaving a temporary folder behind is better
        // than failing a test that has passed. Other exception types still come through.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Changes one file as a JSON tree. Assigning to a key that is absent adds it, which is how the
    /// misspelt cookingTme gets in. Remove on an absent key does nothing, so the test then fails on
    /// its missing fault and not here.
    /// </summary>
    void Edit(string file, Action<JsonObject> change)
    {
        string path = Path.Combine(folder, file);
        // The parser rejects comments and trailing commas by default, so both are allowed here for
        // hand-written files.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        change(json);
        // The text is written back compact and without comments. An EditText on the same file
        // afterwards would no longer find patterns such as "key": value with a space after the
        // colon, so text edits have to come first.
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Each row holds the file, the damage done to it and the one line expected. Array positions in
    /// the path count from zero: barrier[1] is the second entry. The last row pins the serializer's
    /// own message for an unknown key, so that text must match as well.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "restaurant1.json", j => j["KitchenConfig"]!.AsObject().Remove("maxLevel"), "restaurant1.json: $.KitchenConfig.maxLevel: the field is required" },
        { "restaurant2.json", j => j["ElevatorConfig"]!["maxLevel"] = 0, "restaurant2.json: $.ElevatorConfig.maxLevel: must be at least 1 (is 0)" },
        { "restaurant1.json", j => j["KitchenConfig"]!["baseCookingTime"] = 0, "restaurant1.json: $.KitchenConfig.baseCookingTime: must be positive (is 0)" },
        { "restaurant1.json", j => j["RestaurantConfig"]!["baseWalkingSpeed"] = -1, "restaurant1.json: $.RestaurantConfig.baseWalkingSpeed: must be positive (is -1)" },
        { "shared.json", j => j["barrier"]![1]!["unlockDuration"] = -60, "shared.json: $.barrier[1].unlockDuration: must be positive (is -60)" },
        { "shared.json", j => j["skillRate"]![0]!["rate"] = 0, "shared.json: $.skillRate[0].rate: must be positive (is 0)" },
        { "database.json", j => j.Remove("idleCashRate"), "database.json: $.idleCashRate: the field is required" },
        { "database.json", j => j["maxOfflineTime"] = 0, "database.json: $.maxOfflineTime: must be positive (is 0)" },
        { "restaurant1.json", j => j["KitchenConfig"]!["cookingTme"] = 3, "restaurant1.json: $.KitchenConfig.cookingTme: The JSON property 'cookingTme' could not be mapped to any .NET member contained in type 'KitchenConfig'." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_reported_once_on_a_line_of_its_own(string file, Action<JsonObject> change, string line)
    {
        // Each row makes a single change, so the one-element list below also shows that the fault
        // is not told twice and drags no others along.
        Edit(file, change);
        var e = Assert.Throws<ConfigurationException>(() => GameConfig.Load(folder));
        Assert.Equal([line], e.Faults);
    }

    [Fact]
    public void Faults_in_several_files_are_all_reported_in_one_go()
    {
        // Two files are damaged in different ways, a bad value and a missing field, to show that
        // loading goes on past the first faulty file and gathers both lines in one exception.
        Edit("shared.json", j => j["BoostConfig"]!["boostIncomeDuration"] = 0);
        Edit("restaurant2.json", j => j["KitchenConfig"]!.AsObject().Remove("baseWalkingSpeed"));

        var e = Assert.Throws<ConfigurationException>(() => GameConfig.Load(folder));

        Assert.Equal(
        [
            "shared.json: $.BoostConfig.boostIncomeDuration: must be positive (is 0)",
            "restaurant2.json: $.KitchenConfig.baseWalkingSpeed: the field is required",
        ], e.Faults);
    }

    /// <summary>Writes a value as raw JSON text: a number no double holds cannot go through a JSON node.</summary>
    void EditText(string file, string from, string to)
    {
        string path = Path.Combine(folder, file);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text is absent. Without this check, a reformatted shipped
        // file would show up later as a puzzling missing fault.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Limits checked through StartupFaults. An idleCashRate of 250 lies outside the range above 0
    /// up to 100. The minOfflineTime row compares two fields: 40000 is set here, but 28800 is the
    /// shipped maxOfflineTime, so changing that shipped value changes the expected line.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> RangeFaults => new()
    {
        { "restaurant1.json", j => j["KitchenConfig"]!["baseUnlockPrice"] = -60, "restaurant1.json: $.KitchenConfig.baseUnlockPrice: must be positive (is -60)" },
        { "restaurant2.json", j => j["ElevatorConfig"]!["baseManagerPrice"] = 0, "restaurant2.json: $.ElevatorConfig.baseManagerPrice: must be positive (is 0)" },
        { "shared.json", j => j["barrier"] = new JsonArray(), "shared.json: $.barrier: the table needs at least one entry" },
        { "database.json", j => j["idleCashRate"] = 250, "database.json: $.idleCashRate: must be above 0 up to 100 (is 250)" },
        { "database.json", j => j["minOfflineTime"] = 40000, "database.json: $.minOfflineTime must not exceed maxOfflineTime (40000 > 28800)" },
        { "shared.json", j => j["BoostConfig"]!["boostIncomeEffective"] = 0, "shared.json: $.BoostConfig.boostIncomeEffective: must be at least 1 (is 0)" },
        { "restaurant1.json", j => j["experienceRate"]![0]!["textColor"]!["r"] = 2, "restaurant1.json: $.experienceRate[0].textColor.r: must be from 0 to 1 (is 2)" },
        { "shop.json", j => j["diamonds"]![0]!["Price"] = 0, "shop.json: $.diamonds[0].Price: must be positive (is 0)" },
    };

    [Theory]
    [MemberData(nameof(RangeFaults))]
    public void A_number_outside_its_fields_range_or_an_empty_table_is_a_fault(string file, Action<JsonObject> change, string line)
    {
        Edit(file, change);
        Assert.Equal([line], GameConfig.StartupFaults(folder));
    }

    [Fact]
    public void Every_fault_of_the_run_is_told_in_one_go_the_settings_files_beside_the_game_files_included()
    {
        // 1e400 is beyond the largest double, about 1.8e308, so it has to be written as text. The
        // trailing comma in the next pattern keeps 60 from matching the start of a longer number
        // such as 600.
        EditText("restaurant1.json", "\"upgradePriceFactor\": 8.0", "\"upgradePriceFactor\": 1e400");
        EditText("restaurant1.json", "\"baseUnlockPrice\": 60,", "\"baseUnlockPrice\": -60,");
        Edit("shared.json", j => j["barrier"] = new JsonArray());
        Edit("restaurant2.json", j => j["KitchenConfig"]!["baseManagerPrice"] = 0);
        Edit("time.json", j => j["timeLimitSeconds"] = 0);

        // The order differs from that of the edits: shared.json comes first although
        // restaurant1.json was changed before it, and baseUnlockPrice comes before
        // upgradePriceFactor. time.json, one of the settings files, comes last.
        Assert.Equal(
        [
            "shared.json: $.barrier: the table needs at least one entry",
            "restaurant1.json: $.KitchenConfig.baseUnlockPrice: must be positive (is -60)",
            "restaurant1.json: $.KitchenConfig.upgradePriceFactor: must be a finite number (is 1e400)",
            "restaurant2.json: $.KitchenConfig.baseManagerPrice: must be positive (is 0)",
            "time.json: $.timeLimitSeconds: must be above 0 up to 300 (is 0)",
        ], GameConfig.StartupFaults(folder));
    }

    /// <summary>
    /// Reads the shipped folder itself and not the temporary copy, so a bad value in the real data
    /// fails here by name.
    /// </summary>
    [Fact]
    public void The_shipped_designer_data_has_no_fault() => Assert.Empty(GameConfig.StartupFaults(Path.Combine(Application.assetsPath, GameConfig.FolderName)));

    [Fact]
    public void Run_time_fields_may_be_left_out_and_progress_may_start_at_zero()
    {
        // The shipped files leave out the dates stamped at run time and author zero timers in the live record.
        Edit("restaurant1.json", j => j["Restaurant"]!.AsObject().Remove("dateTime"));
        // Load throws on a fault, so returning at all shows that the missing dateTime is accepted;
        // it then reads as null. Restaurants[0] is the record from restaurant1.json, the file
        // edited above.
        var config = GameConfig.Load(folder);
        Assert.Null(config.Restaurants[0].Configuration.Restaurant.dateTime);
        Assert.Equal(0, config.Restaurants[0].Configuration.Restaurant.BarrierData.unlockRemaining);
    }
}
