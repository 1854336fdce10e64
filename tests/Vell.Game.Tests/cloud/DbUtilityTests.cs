/*
 * Pins down which restaurant names may be stored in the database and how paths to a signed-in
 * user's records are built. Name legality is tested with a table of samples and with the forbidden
 * characters one by one. The path builders sit in one shared table, used first with a good user id
 * and then with ids that must be refused before a path comes out.
 */
using Vell.Platform.Services.Cloud;
using DB = Vell.Cloud.FirebaseManager.DB_Utility;

namespace Vell.Game.Tests.Cloud;

public class DbUtilityTests
{
    /// <summary>
    /// Only the id matters to the path builders; the other values are filler.
    /// </summary>
    static CloudAuthUser User(string id) => new(id, "chef@example.com", [new ProviderInfo("google.com")], "token");

    [Fact]
    public void The_forbidden_characters_are_the_23_in_their_order()
    {
        // Compared as one string, so a changed order fails as well as a missing or added
        // character.
        Assert.Equal("@$+-%^&(){}/\\[],\"'?!=:;", new string([.. DB.Characters]));
    }

    /// <summary>
    /// The length limit is 24: A to X passes and A to Y fails. Length goes by visible characters,
    /// so the accented row passes although it has more than 24 chars. Spaces are fine inside a name
    /// but not at its ends, and control or invisible characters are refused.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("\t\n", false)]
    [InlineData("Chez-Nous", false)]
    [InlineData("Mario's", false)]
    [InlineData("Bistro: Deluxe", false)]
    [InlineData("a@b", false)]
    [InlineData("Pizza/../Evil", false)]
    [InlineData("Le Café.", true)]
    [InlineData("#1 Diner", true)]
    [InlineData("  Spaced  ", false)]
    [InlineData("Two  Spaces Inside", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWX", true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY", false)]
    // A letter with a combining accent is one character; a pair of surrogates too.
    [InlineData("e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", true)]
    [InlineData("Chef \U0001F355", true)]
    [InlineData("Chef\u200BPizza", false)]
    [InlineData("Chef\u00A0Pizza", false)]
    [InlineData("Chef\u3164", false)]
    [InlineData("Chef\u202EPizza", false)]
    [InlineData("Chef\u0007", false)]
    [InlineData("Çiğköfte Evi", true)]
    [InlineData("pizza", true)]
    [InlineData("PIZZA", true)]
    public void Name_legality(string? name, bool legal) => Assert.Equal(legal, DB.IsLegitForDB(name));

    [Fact]
    public void Every_forbidden_character_alone_or_inside_a_name_makes_it_illegal()
    {
        foreach (char c in DB.Characters)
        {
            Assert.False(DB.IsLegitForDB(c.ToString()), $"'{c}' alone");
            // "Good", one character and "Name" make nine, so length cannot be the reason for the
            // refusal.
            Assert.False(DB.IsLegitForDB("Good" + c + "Name"), $"'{c}' inside");
        }
    }

    /// <summary>
    /// Pairs a builder with the segments expected for uid42. The refusal test below reuses the
    /// first column, so a builder added here is covered by both.
    /// </summary>
    public static TheoryData<Func<CloudAuthUser, string[]>, string[]> Builders => new()
    {
        { DB.Path.Leaderboard.GetRootOfCurrentUser, ["LeaderboardData", "uid42"] },
        { DB.Path.Leaderboard.GetTotalCashPath, ["LeaderboardData", "uid42", "TotalCash"] },
        { DB.Path.Leaderboard.GetRestaurantNamePath, ["LeaderboardData", "uid42", "RestaurantName"] },
        { DB.Path.Leaderboard.GetCountryPath, ["LeaderboardData", "uid42", "Country"] },
        { DB.Path.UserData.GetRootOfCurrentUser, ["UserData", "uid42"] },
        { DB.Path.UserData.GetCountryPath, ["UserData", "uid42", "Country"] },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Path_builders_give_the_segments_of_the_signed_in_user(Func<CloudAuthUser, string[]> build, string[] segments)
    {
        Assert.Equal(segments, build(User("uid42")));
    }

    /// <summary>
    /// The separator is refused both plain and percent-encoded, as in a%2Fb, and so are dots,
    /// hyphens and blank ids.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a-b")]
    [InlineData("a.b")]
    [InlineData("a%2Fb")]
    public void A_user_id_that_cannot_be_a_key_never_reaches_a_path(string uid)
    {
        // A theory row is an object array, hence the cast back to the builder's type.
        foreach (var build in Builders.Select(row => (Func<CloudAuthUser, string[]>)row[0]))
        {
            var error = Assert.Throws<InvalidOperationException>(() => build(User(uid)));
            Assert.Equal("The user id cannot be used in a database path.", error.Message);
        }
    }
}
