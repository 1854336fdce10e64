/*
 * Runs one set of HTTP tests against the service on SQLite and again on Postgres: the abstract
 * suite holds the shared tests, and the two classes at the end choose the store through
 * StartServiceAsync. Each test first calls BeginAsync, which starts a service, signs in two
 * players and stores both records of the other one. Requests then go out mostly as me, while other
 * owns the data that must stay unchanged or hidden. The ranking tests fill the store directly and
 * compare the service's answers with LeaderboardRanking run over the whole tree. DisposeAsync
 * stops the service.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Vell.Cloud;
using Vell.Platform.Services.Cloud;
using Vell.Services.Storage;

using Vell.Services.Testing;

namespace Vell.Services.Tests;

/// <summary>
/// The database behind the tree-path calls, the same on every store: who may write what, what a record may
/// hold, what reads give back, and that the ranked and name queries answer as the whole node ranked on the
/// device does.
/// </summary>
public abstract class DatabaseSuite : IAsyncLifetime
{
    /// <summary>
    /// Null until BeginAsync has started a service, so DisposeAsync can tell when there is nothing
    /// to stop, as when the start itself failed. The service property hides the null, so BeginAsync
    /// must come before any use of it.
    /// </summary>
    ServiceFixture? started;
    protected ServiceFixture service => started!;
    protected ServiceFixture.Account me { get; set; } = null!;
    protected ServiceFixture.Account other { get; set; } = null!;

    /// <summary>
    /// Each call has to give a service whose storage holds no players of an earlier test:
    /// BeginAsync expects the name "Theirs" to be free, and several tests compare the whole board.
    /// </summary>
    protected abstract Task<ServiceFixture> StartServiceAsync();

    /// <summary>
    /// xUnit calls this before each test, but the service starts later, in BeginAsync, from within
    /// the test method.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (started is not null) await started.DisposeAsync();
    }

    /// <summary>Starts the service with two players, the other one with both records stored.</summary>
    protected async Task BeginAsync()
    {
        started = await StartServiceAsync();
        me = await service.SignInAsync("me@example.com");
        other = await service.SignInAsync("other@example.com");
        // Both writes are asserted because later checks rest on them: the name "Theirs" being
        // taken, the total of 10, and the e-mail address that must not leak. A failed setup then
        // shows here and not as a puzzling result further on.
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{other.UserId}", Records.Board(other.UserId, "Theirs"), other.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"UserData/{other.UserId}", Records.User(other.UserId, "other@example.com"), other.IdToken)).StatusCode);
    }

    /// <summary>
    /// Attribute arguments must be constants, while a record needs a user id known only after
    /// sign-in. The rows carry this marker instead, and Fill puts the record in.
    /// </summary>
    const string Mine = "{mine}";

    /// <summary>
    /// 403 answers a path outside the caller's own records or a foreign UserID, 400 a bad path,
    /// value or shape, and 409 a name in use. Some rows sit at an edge: a total of 0 passes and -1
    /// does not, 1e999 is well-formed JSON but too large for a double, and a name of 25 letters is
    /// refused. U+200B and U+3164 are characters that show as nothing, so names with them are
    /// refused although they are not empty.
    /// </summary>
    [SkippableTheory]
    [InlineData("LeaderboardData/{me}", Mine, HttpStatusCode.NoContent)]
    [InlineData("UserData/{me}", "{user}", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/TotalCash", "12.5", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/TotalCash", "0", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez Moi\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Çiğköfte Evi #1\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/Country", "\"International\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{me}/UserID", "\"{me}\"", HttpStatusCode.NoContent)]
    [InlineData("LeaderboardData/{other}", Mine, HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{other}/TotalCash", "1", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}/Country", "\"Germany\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData", "{}", HttpStatusCode.Forbidden)]
    [InlineData("UserData", "null", HttpStatusCode.Forbidden)]
    [InlineData("Other/{me}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/UserID", "\"{other}\"", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}/TotalCash", "\"lots\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/TotalCash", "1e999", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/TotalCash", "-1", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/TotalCash", "null", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "5", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez-Moi\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Mario's\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"   \"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"ABCDEFGHIJKLMNOPQRSTUVWXY\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez\\u200BMoi\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Chez\\u0007\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"\\u3164\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/RestaurantName", "\"Theirs\"", HttpStatusCode.Conflict)]
    [InlineData("LeaderboardData/{me}/Country", "\"Atlantis\"", HttpStatusCode.BadRequest)]
    [InlineData("UserData/{me}/Country", "\"\"", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/Diamonds", "5", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}", "{\"RestaurantName\":\"Mine\"}", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}", "{\"UserID\":\"{other}\",\"RestaurantName\":\"Mine\",\"TotalCash\":1,\"Country\":\"Turkey\"}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/{me}", "[1,2]", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/TotalCash/Deeper", "1", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}/TotalCash", "{not json", HttpStatusCode.BadRequest)]
    // Dot segments are folded by the URL layer before routing; what is left (the root, another's record) is refused.
    [InlineData("LeaderboardData/..", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/%2e%2e/{other}", "{}", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/a.b", "{}", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/a-b", "{}", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData/{me}%2FTotalCash", "1", HttpStatusCode.BadRequest)]
    [InlineData("LeaderboardData//{me}", "{}", HttpStatusCode.BadRequest)]
    public async Task Writes_are_checked_for_owner_path_and_shape(string pathPattern, string bodyPattern, HttpStatusCode expected)
    {
        await BeginAsync();
        // Leaf writes change a record that exists.
        await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Mine", 3), me.IdToken);
        await service.PutAsync($"UserData/{me.UserId}", Records.User(me.UserId), me.IdToken);
        // Serves the path and the body alike. The ids go in first; the records that replace the
        // other two markers are built with the caller's id already in them.
        string Fill(string s) => s.Replace("{me}", me.UserId).Replace("{other}", other.UserId)
            .Replace(Mine, Records.Board(me.UserId, "Mine")).Replace("{user}", Records.User(me.UserId));

        var response = await service.PutAsync(Fill(pathPattern), Fill(bodyPattern), me.IdToken);

        Assert.Equal(expected, response.StatusCode);
        if (expected != HttpStatusCode.NoContent)
        {
            var refusal = await ServiceFixture.ReadErrorAsync(response);
            Assert.False(string.IsNullOrWhiteSpace(refusal));
            // A refused write changes nothing of the caller's own record.
            var own = await ServiceFixture.ReadAsync(await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken));
            // 3 is the total stored before the tried write, while the record behind {mine} has the
            // default of 10. A write that was refused but still applied would therefore show.
            Assert.Equal(3, own.GetProperty("TotalCash").GetDouble());
            Assert.Equal("Mine", own.GetProperty("RestaurantName").GetString());
        }
        // Whatever happened, the other player's records are as they wrote them.
        var theirs = await ServiceFixture.ReadAsync(await service.GetAsync($"LeaderboardData/{other.UserId}", me.IdToken));
        Assert.Equal("Theirs", theirs.GetProperty("RestaurantName").GetString());
        Assert.Equal(10, theirs.GetProperty("TotalCash").GetDouble());
    }

    [SkippableFact]
    public async Task A_leaf_of_a_record_never_written_whole_is_refused_as_it_would_leave_a_partial_record()
    {
        await BeginAsync();
        // me has only signed in, so there is no record for the total to go into.
        var response = await service.PutAsync($"LeaderboardData/{me.UserId}/TotalCash", "5", me.IdToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("write the whole record first", await ServiceFixture.ReadErrorAsync(response));
        // An absent record reads as the JSON text null, so nothing is left of the refused leaf.
        Assert.Equal("null", await (await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken)).Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The empty path is the root, which stands above UserData, so it is refused like that whole
    /// node. A key with a dot is a bad path and gets 400, where a well-formed key without a record
    /// reads as null.
    /// </summary>
    [SkippableTheory]
    [InlineData("LeaderboardData", HttpStatusCode.OK)]
    [InlineData("LeaderboardData/{other}", HttpStatusCode.OK)]
    [InlineData("LeaderboardData/{other}/TotalCash", HttpStatusCode.OK)]
    [InlineData("UserData/{me}", HttpStatusCode.OK)]
    [InlineData("UserData/{other}", HttpStatusCode.Forbidden)]
    [InlineData("UserData/{other}/Email", HttpStatusCode.Forbidden)]
    [InlineData("UserData", HttpStatusCode.Forbidden)]
    [InlineData("", HttpStatusCode.Forbidden)]
    [InlineData("LeaderboardData/no.such", HttpStatusCode.BadRequest)]
    public async Task Reads_show_the_leaderboard_to_everyone_and_user_records_to_their_owner_only(string pathPattern, HttpStatusCode expected)
    {
        await BeginAsync();
        var response = await service.GetAsync(pathPattern.Replace("{me}", me.UserId).Replace("{other}", other.UserId), me.IdToken);
        Assert.Equal(expected, response.StatusCode);
        // BeginAsync stored this address in the other player's record, so a refusal that quoted
        // the record would be caught here.
        if (expected != HttpStatusCode.OK) Assert.DoesNotContain("other@example.com", await response.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_replaced_node_and_a_set_leaf_read_back_in_member_order_and_survive_a_restart()
    {
        await BeginAsync();
        await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Mine", 1), me.IdToken);
        // The fraction .125 is an eighth, which a double holds exactly, so the number can be
        // compared digit for digit when it is read back as text.
        await service.PutAsync($"LeaderboardData/{me.UserId}/TotalCash", "123456789.125", me.IdToken);
        await service.PutAsync($"UserData/{me.UserId}", Records.User(me.UserId), me.IdToken);
        await service.PutAsync($"UserData/{me.UserId}/Country", "\"Germany\"", me.IdToken);

        // The whole records and the leaves are written before the restart, so the reads below show
        // what was stored and not what the stopped service held in memory.
        await service.RestartAsync();

        var record = await (await service.GetAsync($"LeaderboardData/{me.UserId}", me.IdToken)).Content.ReadAsStringAsync();
        // Compared as text, so the member order and the form of the number count too. The total is
        // the one from the leaf write; the other members come from the whole record.
        Assert.Equal($$"""{"RestaurantName":"Mine","TotalCash":123456789.125,"Country":"Turkey","UserID":"{{me.UserId}}"}""", record);
        var user = await ServiceFixture.ReadAsync(await service.GetAsync($"UserData/{me.UserId}", me.IdToken));
        // Country was written last, as a leaf, and still keeps its place before UserID.
        Assert.Equal(["FirstLoggedInDate", "Provider", "Email", "Country", "UserID"], user.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Germany", user.GetProperty("Country").GetString());
        Assert.Equal("\"Mine\"", await (await service.GetAsync($"LeaderboardData/{me.UserId}/RestaurantName", me.IdToken)).Content.ReadAsStringAsync());
        // A member the record does not have reads as null, although writing one is refused with
        // 400, as the Diamonds row of the write test shows.
        Assert.Equal("null", await (await service.GetAsync($"LeaderboardData/{me.UserId}/Nothing", me.IdToken)).Content.ReadAsStringAsync());
        var board = await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken));
        // Records come in ordinal order of the user id on both stores. A sort by a database's
        // language rules could place upper and lower case differently and fail here.
        Assert.Equal(new[] { me.UserId, other.UserId }.Order(StringComparer.Ordinal), board.EnumerateObject().Select(p => p.Name));
    }

    [SkippableFact]
    public async Task Setting_null_removes_a_record()
    {
        await BeginAsync();
        await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Mine"), me.IdToken);
        // null is accepted for a whole record only; the write test shows it refused for a single
        // member such as TotalCash, which would leave a partial record.
        await service.PutAsync($"LeaderboardData/{me.UserId}", "null", me.IdToken);

        var board = await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken));
        Assert.Equal([other.UserId], board.EnumerateObject().Select(p => p.Name));
        // The name is free again.
        Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Mine"), me.IdToken)).StatusCode);
    }

    /// <summary>
    /// The name query, the write of a whole record and the rename must agree on each spelling. If
    /// they did not, a player could be told that a name is free and then be refused, or get past
    /// the check by another way of writing.
    /// </summary>
    [SkippableTheory]
    [InlineData("Theirs", true)]
    [InlineData("THEIRS", true)]                    // another case
    [InlineData("ＴＨＥＩＲＳ", true)]              // full-width letters
    [InlineData("Тhеirѕ", true)]                    // Cyrillic Т, е and ѕ
    [InlineData("Τheirs", true)]                    // Greek capital tau
    [InlineData("Th eirs", false)]
    [InlineData("Theirs 2", false)]
    [InlineData("Théirs", false)]                   // an accent is a different name, not a look-alike
    public async Task Names_are_unique_by_how_they_look_not_by_their_code_points(string name, bool taken)
    {
        await BeginAsync();
        // Asks over HTTP. The names hold spaces, full-width, Greek and Cyrillic letters, so they
        // are escaped to reach the service as the same characters.
        async Task<bool> Taken(string asked) =>
            (await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/leaderboard/name-taken?name=" + Uri.EscapeDataString(asked), me.IdToken))).GetProperty("taken").GetBoolean();
        Assert.Equal(taken, await Taken(name));
        var whole = await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, name), me.IdToken);
        Assert.Equal(taken ? HttpStatusCode.Conflict : HttpStatusCode.NoContent, whole.StatusCode);
        if (taken)
        {
            // Renaming to it is refused just the same.
            Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}", Records.Board(me.UserId, "Mine"), me.IdToken)).StatusCode);
            // A rename is a leaf write and needs a stored record, hence the write as "Mine" just
            // before it.
            Assert.Equal(HttpStatusCode.Conflict, (await service.PutAsync($"LeaderboardData/{me.UserId}/RestaurantName", System.Text.Json.JsonSerializer.Serialize(name), me.IdToken)).StatusCode);
        }
        else
        {
            // The name is kept as written, and writing one's own name again, in another case, is no conflict.
            Assert.Equal(name, (await store().LeaderboardEntryAsync(me.UserId))!.RestaurantName);
            // "Théirs" becomes "THÉIRS", which looks the same to the name check as the caller's
            // own entry. The check has to leave that entry out, or players could not change the
            // case of their own name.
            Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{me.UserId}/RestaurantName", System.Text.Json.JsonSerializer.Serialize(name.ToUpperInvariant()), me.IdToken)).StatusCode);
        }
    }

    ICloudStore store() => service.Service.Store;

    [SkippableFact]
    public async Task The_ranked_and_name_queries_answer_as_the_whole_board_ranked_on_the_device()
    {
        await BeginAsync();
        // The fixed seed gives the same board on each run, so a failure can be repeated.
        var random = new Random(1234);
        var store = service.Service.Store;
        var names = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            // Few distinct totals, so that many players tie and the user id decides.
            var uid = "P" + random.Next(100_000, 999_999) + "x" + i;
            // The number keeps the names apart, and the case of the last letter varies, so a check
            // that compared case would give wrong answers further down.
            var name = "Place " + i + (random.Next(2) == 0 ? "a" : "A");
            names.Add(name);
            // Goes straight into the store, so 300 players need no sign-in. random.Next(0, 12)
            // gives twelve totals from 0 to 2755.5, with about 25 players on each.
            await store.PutLeaderboardEntryAsync(new LeaderboardEntry(uid, name, random.Next(0, 12) * 250.5, "Turkey"));
        }
        var tree = new DataSnapshot("LeaderboardData", await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken)));
        var key = service.Service.SigningKey;

        // Takes the players at 0, 23, 46 and so on, spread over the tree. me has signed in but has
        // no entry, which covers the answer where own is null.
        foreach (var uid in tree.Children.Select(c => c.Key!).Where((_, i) => i % 23 == 0).Append(me.UserId))
        {
            // Signed with the service's own key, so the service takes it as that player's token
            // although the player never signed in.
            var token = new TokenIssuer(key).IssueAccess(new TokenClaims(uid, "", ""), TimeSpan.FromMinutes(5));
            var answer = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/leaderboard/ranked", token));
            var served = new Vell.Platform.Services.Cloud.RankedBoard([.. answer.GetProperty("top").EnumerateArray().Select(Vell.Platform.Services.Cloud.RankedBoard.Entry)],
                answer.GetProperty("own").ValueKind == JsonValueKind.Null ? null : Vell.Platform.Services.Cloud.RankedBoard.Entry(answer.GetProperty("own")));
            // The expected board, ranked from the whole tree for the same player. Ties are where
            // the two could part: both must put the same user id first.
            var device = LeaderboardRanking.FromTree(tree, uid, LeaderboardRanking.TopCount)!;

            Assert.Equal(device.Top, served.Top);
            Assert.Equal(device.Own, served.Own);
        }

        // Every 17th name is asked in three ways. For a name such as "Place 0a" these are the name
        // itself, "PLACE 0A", which must also be taken, and "Place 0a 2", which must be free. The
        // 18 names make 54 questions, and i numbers them for the callers' ids.
        foreach (var (name, i) in names.Where((_, i) => i % 17 == 0).SelectMany(n => new[] { n, n.ToUpperInvariant(), n + " 2" }).Select((n, i) => (n, i)))
        {
            // The expected answer comes from a plain scan that compares the key of each stored
            // name with the key of the one asked.
            bool onDevice = tree.Children.Any(c => NameKey.Of(c.Child("RestaurantName").Text!) == NameKey.Of(name));
            // A caller of its own for each question, inside the rate of one user.
            var token = new TokenIssuer(key).IssueAccess(new TokenClaims("Asker" + i, "", ""), TimeSpan.FromMinutes(5));
            var served = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/leaderboard/name-taken?name=" + Uri.EscapeDataString(name), token));
            Assert.Equal(onDevice, served.GetProperty("taken").GetBoolean());
        }
    }

    /// <summary>
    /// Changes entries at random and then compares ranks and windows with a full ranking. Total
    /// gives 0 in one case of six, 1024 in a quarter of the rest, and otherwise a value from 1 up
    /// to 2 to the power of 48, rounded to at most two decimals. Ties at 0 and 1024 thus mix with
    /// totals of very different size. A count that was not adjusted when an entry moved or left
    /// would show as a wrong rank at the end.
    /// </summary>
    [SkippableFact]
    public async Task Ranks_and_the_window_around_one_stay_exact_as_totals_move_between_buckets_and_entries_leave()
    {
        await BeginAsync();
        var random = new Random(77);
        var store = service.Service.Store;
        var ids = new List<string>();
        // Totals over many doublings, some equal, some zero: every level of the counts is crossed.
        double Total() => random.Next(6) == 0 ? 0 : random.Next(4) == 0 ? 1024 : Math.Round(Math.Pow(2, random.NextDouble() * 48), random.Next(3));
        for (int i = 0; i < 240; i++)
        {
            ids.Add("M" + random.Next(100_000, 999_999) + "x" + i);
            await store.PutLeaderboardEntryAsync(new LeaderboardEntry(ids[^1], "Mover " + i, Total(), "Turkey"));
        }
        for (int i = 0; i < 300; i++)
        {
            // Picks from all the ids, removed ones too, so an entry may be deleted twice or come
            // back after its removal.
            var uid = ids[random.Next(ids.Count)];
            // Out of five changes, on average one deletes, one writes the whole entry and three
            // set only the total.
            switch (random.Next(5))
            {
                case 0: await store.DeleteLeaderboardEntryAsync(uid); break;
                case 1:
                    // Replaces the entry or brings a deleted one back. The uid inside the name
                    // keeps it unique, so no name conflict gets in the way.
                    try { await store.PutLeaderboardEntryAsync(new LeaderboardEntry(uid, "Back " + uid, Total(), "Turkey")); }
                    catch (TotalRefusedException) { }
                    break;
                default:
                    // A rise faster than the total ceiling is refused and leaves the entry as it was.
                    try { await store.SetLeaderboardMemberAsync(uid, RecordKinds.TotalCash, Total()); }
                    catch (TotalRefusedException) { }
                    break;
            }
        }
        // Read once the changes are over. The expected ranks come from what the store now holds,
        // so the test need not know which of the totals were refused.
        var tree = new DataSnapshot("LeaderboardData", await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken)));
        var key = service.Service.SigningKey;
        // With no caller and no limit this is the whole board in rank order, from which the
        // expected windows are cut.
        var everyone = LeaderboardRanking.FromTree(tree, null, int.MaxValue)!.Top;
        foreach (var uid in tree.Children.Select(c => c.Key!).Where((_, i) => i % 9 == 0).Append(me.UserId))
        {
            var token = new TokenIssuer(key).IssueAccess(new TokenClaims(uid, "", ""), TimeSpan.FromMinutes(5));
            // top=5 and around=3 are independent: a player far down the board gets the first five
            // and, apart from them, a window around their own rank.
            var answer = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/leaderboard/ranked?top=5&around=3", token));
            var device = LeaderboardRanking.FromTree(tree, uid, 5)!;
            Assert.Equal(device.Top, [.. answer.GetProperty("top").EnumerateArray().Select(Vell.Platform.Services.Cloud.RankedBoard.Entry)]);
            var own = answer.GetProperty("own").ValueKind == JsonValueKind.Null ? null : Vell.Platform.Services.Cloud.RankedBoard.Entry(answer.GetProperty("own"));
            Assert.Equal(device.Own, own);
            var around = answer.GetProperty("around").EnumerateArray().Select(Vell.Platform.Services.Cloud.RankedBoard.Entry).ToList();
            // Without an entry there is no centre, so the window must be empty. Otherwise it holds
            // the player and the ranks up to 3 away, cut off at the ends of the board: rank 2
            // expects ranks 1 to 5.
            if (own is null) Assert.Empty(around);
            else Assert.Equal(everyone.Where(r => Math.Abs(r.Rank - own.Rank) <= 3), around);
        }
    }

    [SkippableFact]
    public async Task A_board_larger_than_a_page_is_refused_whole_and_read_in_pages_and_the_query_sizes_are_bounded()
    {
        await BeginAsync();
        // The ids are padded to five digits so that ordinal order is also number order: Paged00002
        // comes before Paged00010. Fifty entries beyond a page, with the other player's record,
        // put the board over the limit.
        var store = service.Service.Store;
        await Task.WhenAll(Enumerable.Range(0, TreeAccess.MaxPage + 50).Select(i =>
            store.PutLeaderboardEntryAsync(new LeaderboardEntry("Paged" + i.ToString("D5", CultureInfo.InvariantCulture), "Paged " + i, i, "Turkey"))));

        // Without a limit the service refuses the read instead of cutting the board short, which a
        // caller could not tell from a complete one.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await service.GetAsync("LeaderboardData", me.IdToken)).StatusCode);
        var seen = new List<string>();
        // Holds the last key of the page before, and the next page starts behind it. Null asks
        // from the beginning.
        string? after = null;
        while (true)
        {
            var page = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/db/LeaderboardData?limit=400" + (after is null ? "" : "&after=" + after), me.IdToken));
            // A read past the last key gives null. This ends the loop when the last page happened
            // to hold exactly 400 records; any shorter page ends it below without another request.
            if (page.ValueKind == JsonValueKind.Null) break;
            var keys = page.EnumerateObject().Select(p => p.Name).ToList();
            Assert.InRange(keys.Count, 1, 400);
            seen.AddRange(keys);
            after = keys[^1];
            if (keys.Count < 400) break;
        }
        // A record skipped or repeated where one page meets the next would change this count; the
        // order is checked across all the pages as well.
        Assert.Equal(TreeAccess.MaxPage + 51, seen.Count); // with the other player's record
        Assert.Equal(seen.Order(StringComparer.Ordinal), seen);

        // The sizes lie just outside their bounds, such as a limit of 0 or of MaxPage + 1. The
        // other two misuse paging: a key with a slash in after, and a limit on a single record,
        // which has no pages.
        foreach (var bad in new[] { "v1/db/LeaderboardData?limit=0", $"v1/db/LeaderboardData?limit={TreeAccess.MaxPage + 1}", "v1/db/LeaderboardData?limit=5&after=a/b",
            $"v1/db/UserData/{me.UserId}?limit=5", "v1/leaderboard/ranked?top=0", $"v1/leaderboard/ranked?top={CloudService.MaxRanked + 1}", $"v1/leaderboard/ranked?around={CloudService.MaxAround + 1}" })
            Assert.Equal(HttpStatusCode.BadRequest, (await service.GetRawAsync(bad, me.IdToken)).StatusCode);
        // The largest allowed top is itself accepted and comes back full, as the board has at
        // least that many players. Without the parameter the answer falls back to TopCount
        // entries.
        var hundred = await ServiceFixture.ReadAsync(await service.GetRawAsync($"v1/leaderboard/ranked?top={CloudService.MaxRanked}", me.IdToken));
        Assert.Equal(CloudService.MaxRanked, hundred.GetProperty("top").GetArrayLength());
        var unnamed = await ServiceFixture.ReadAsync(await service.GetRawAsync("v1/leaderboard/ranked", me.IdToken));
        Assert.Equal(LeaderboardRanking.TopCount, unnamed.GetProperty("top").GetArrayLength());
    }

    [SkippableFact]
    public async Task Concurrent_writes_of_many_players_are_all_acknowledged_and_all_there()
    {
        await BeginAsync();
        // The sign-ins run at the same time too, so creating accounts is part of what is put under
        // load.
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => service.SignInAsync($"p{i}@example.com")));
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            // The whole record goes first, with a total of 0, because the leaf writes after it
            // need a record to change.
            Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{p.UserId}", Records.Board(p.UserId, "Place " + i, 0), p.IdToken)).StatusCode);
            // One player's writes are awaited in turn, so their totals arrive as 10, 20, 30, 40
            // and 50, while the twenty players run side by side. The value left for each must be
            // 50; anything lower means an acknowledged write was lost.
            for (int n = 1; n <= 5; n++)
                Assert.Equal(HttpStatusCode.NoContent, (await service.PutAsync($"LeaderboardData/{p.UserId}/TotalCash", (n * 10).ToString(CultureInfo.InvariantCulture), p.IdToken)).StatusCode);
        }));

        var board = await ServiceFixture.ReadAsync(await service.GetAsync("LeaderboardData", me.IdToken));
        Assert.All(players, p => Assert.Equal(50, board.GetProperty(p.UserId).GetProperty("TotalCash").GetDouble()));
    }
}

/// <summary>
/// Runs the suite on the fixture's default, the embedded SQLite store, so it needs no database
/// server.
/// </summary>
public sealed class SqliteDatabaseTests : DatabaseSuite
{
    protected override Task<ServiceFixture> StartServiceAsync() => ServiceFixture.StartAsync();

    [Fact]
    public async Task The_embedded_store_is_in_write_ahead_log_mode()
    {
        await BeginAsync();
        // Opens the same file beside the running service. SQLite keeps write-ahead log mode in the
        // database file, so this second connection sees the mode the service set.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(service.DataDir, SqliteCloudStore.FileName));
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }
}

/// <summary>
/// Runs the suite on Postgres. The cluster is shared through the collection, but StartServiceAsync
/// asks for a new database each time, so the players and names of one test do not meet those of
/// another. xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresDatabaseTests(PostgresClusterFixture postgres) : DatabaseSuite
{
    protected override async Task<ServiceFixture> StartServiceAsync() =>
        await ServiceFixture.StartOnPostgresAsync(await postgres.Require().NewDatabaseAsync());
}
