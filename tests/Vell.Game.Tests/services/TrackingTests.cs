/*
 * Calls the tracking operations in a simulated restaurant run and compares the recorded events by
 * name and by their parameters joined into one string. It covers the catalogue of events, the
 * first-session flag across a restart and the rule that one tracker exists at a time. The last two
 * tests look at the stored form: one line built directly from given values, then the raw bytes of
 * the file that a run has written.
 */
using System.Text.Json;
using Vell.Game.Tests.Simulation;
using Vell.Platform;
using Vell.Platform.Services.Analytics;

namespace Vell.Game.Tests.Services;

public class TrackingTests
{
    /// <summary>
    /// The index counts from the run's first recorded event, so a test must know how many were sent
    /// before the one it wants.
    /// </summary>
    static string Parameters(RestaurantRun run, int index) => run.Events()[index].parameters;

    [Fact]
    public void Every_operation_sends_its_event_name_and_parameters_in_catalogue_order()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        var tracking = Tracking.instance!;
        tracking.Tutorial_Start("Step3");
        tracking.Tutorial_Done("Step3");
        tracking.UI_Interaction("KitchenPopup", "Upgrade");
        tracking.Ads_Impress("reward", "BoostIncome");
        tracking.IAP("diamond_pack_1");
        tracking.Rate_Show();
        tracking.Rate_Action("Rated");

        // The whole list is compared, so opening the run itself must send no event, and the
        // indexes below match the order of the calls.
        Assert.Equal(["tutorial", "tutorial", "ui_interaction", "ads_impress", "iap", "rate", "rate"], run.Events().Select(e => e.name));
        // Start and done share the event name tutorial. They differ in the action type, game
        // against user, and in the value, which is empty for the start.
        Assert.Equal("action_name=Step3;action_type=game;value=", Parameters(run, 0));
        Assert.Equal("action_name=Step3;action_type=user;value=completed", Parameters(run, 1));
        // The session flag is 1 because this run is the first on its fresh data.
        Assert.Equal("action_name=KitchenPopup;action_type=user;value=Upgrade;status_user_first_session=1", Parameters(run, 2));
        Assert.Equal("action_name=reward;action_type=game;value=;status_game_Ad_position=BoostIncome", Parameters(run, 3));
        Assert.Equal("action_name=diamond_pack_1;action_type=user;value=purchase", Parameters(run, 4));
        Assert.Equal("action_name=show;action_type=game;value=", Parameters(run, 5));
        // The player's answer goes into the value; the action name stays show, the same as for the
        // event that displays the question.
        Assert.Equal("action_name=show;action_type=user;value=Rated", Parameters(run, 6));
    }

    [Fact]
    public void Only_the_first_run_on_the_device_counts_as_a_first_session()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        Assert.True(Tracking.instance!.first);
        Tracking.instance.UI_Interaction("MapPopup", "ClosePopup");

        run.Restart(TimeSpan.FromMinutes(1));
        // The instance is read again, since the restart brings a new tracker that must find the
        // mark of the earlier run.
        Assert.False(Tracking.instance!.first);
        Tracking.instance.UI_Interaction("MapPopup", "ClosePopup");

        // The event list spans the restart: index 0 was sent before it and index 1 after it.
        Assert.EndsWith("status_user_first_session=1", Parameters(run, 0));
        Assert.EndsWith("status_user_first_session=0", Parameters(run, 1));
    }

    [Fact]
    public void A_second_tracker_removes_itself()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        var first = Tracking.instance;
        var extra = new GameObject("Extra").AddComponent<Tracking>();
        // The newcomer gets a frame to notice the existing instance and destroy its own game
        // object.
        run.Frames(1);
        Assert.Same(first, Tracking.instance);
        Assert.True(extra.gameObject.destroyed);
    }

    [Fact]
    public void The_analytics_file_holds_one_json_line_per_event_with_name_parameters_and_timestamp()
    {
        var stamp = new DateTime(2026, 5, 1, 9, 30, 0);
        // The quotes and the ü need correct escaping or encoding; parsing the line back has to
        // give the same text.
        var line = JsonLinesAnalytics.Line("tutorial", [new("action_name", "Step2"), new("value", "a \"quoted\" ü")], stamp);

        // The line comes without its terminator, and a line break inside it would split one event
        // into two records.
        Assert.DoesNotContain('\n', line);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // Compares the order of the properties too, not just their presence.
        Assert.Equal(["name", "parameters", "timestamp"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("tutorial", root.GetProperty("name").GetString());
        var parameters = root.GetProperty("parameters").EnumerateArray().ToList();
        Assert.Equal("action_name", parameters[0].GetProperty("name").GetString());
        Assert.Equal("a \"quoted\" ü", parameters[1].GetProperty("value").GetString());
        Assert.Equal(stamp, root.GetProperty("timestamp").GetDateTime());
    }

    [Fact]
    public void The_file_the_game_writes_is_plain_utf8_lines_that_a_line_reader_takes_from_the_first_byte()
    {
        using var run = new RestaurantRun().TutorialFinished().Open();
        Tracking.instance!.UI_Interaction("MapPopup", "ClosePopup");
        Tracking.instance.IAP("café_pack");

        // Read while the run is still open, so the events must already be on disk and the file
        // must allow a second reader.
        var bytes = File.ReadAllBytes(Path.Combine(run.dataPath, JsonLinesAnalytics.FileName));
        Assert.Equal((byte)'{', bytes[0]);
        var lines = new List<JsonElement>();
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            // Straight from the bytes, as a JSON-lines reader does: no mark may precede the first object.
            var reader = new Utf8JsonReader(bytes.AsSpan(start, i - start));
            lines.Add(JsonElement.ParseValue(ref reader));
            start = i + 1;
        }
        // start moves on only past a line feed, so it reaches the end only if the last line is
        // terminated too.
        Assert.Equal(bytes.Length, start);
        // A lower bound, because the file may hold other events; the café_pack purchase is
        // therefore looked up from the end.
        Assert.True(lines.Count >= 2);
        Assert.Equal("café_pack", lines[^1].GetProperty("parameters")[0].GetProperty("value").GetString());
    }
}
