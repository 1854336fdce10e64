/*
 * Sends a real HTTP request for each mix of endpoint, operation and caller, and compares the
 * outcome with a table of who may do what. MatrixFixture starts one service, signs in two players
 * and stores the owner's two records; the cases share it, so none of them may remove those
 * records. Cases multiplies the endpoint table by the two enums, and the theory fills in the
 * placeholders, picks a token, works out the expected answer from the table and sends the request.
 */
using System.Net;

namespace Vell.Services.Tests;

/// <summary>One service with an owner whose records are stored, and another signed-in player.</summary>
public sealed class MatrixFixture : IAsyncLifetime
{
    public ServiceFixture Service { get; private set; } = null!;
    public ServiceFixture.Account Owner { get; private set; } = null!;
    public ServiceFixture.Account Other { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // The limits are raised because over a hundred requests from the same few callers follow
        // each other quickly, and a rate refusal would look like a denied one.
        Service = await ServiceFixture.StartAsync(configure: o => o with { RateLimits = new RateLimits(10_000, 10_000) });
        Owner = await Service.SignInAsync("owner@example.com");
        Other = await Service.SignInAsync("other@example.com");
        // These writes are checked so that a broken setup fails here and not as a row of puzzling
        // failures in the matrix.
        Assert.Equal(HttpStatusCode.NoContent, (await Service.PutAsync($"LeaderboardData/{Owner.UserId}", Records.Board(Owner.UserId, "Owned"), Owner.IdToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Service.PutAsync($"UserData/{Owner.UserId}", Records.User(Owner.UserId, "owner@example.com"), Owner.IdToken)).StatusCode);
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();
}

/// <summary>Every endpoint, read and write, under every kind of caller: nothing is allowed that should not be.</summary>
public sealed class AuthorizationMatrixTests(MatrixFixture fixture) : IClassFixture<MatrixFixture>
{
    public enum Caller { NoToken, Expired, OtherKey, OtherUser, Owner }

    public enum Op { Read, Write }

    public enum Readers { Nobody, Owner, Anyone }

    /// <summary>What each endpoint is, the body a write sends, who may read it and whether its owner may write it.</summary>
    static readonly (string path, string body, Readers readers, bool ownerWrite)[] endpoints =
    [
        ("v1/db/LeaderboardData", "{}", Readers.Anyone, false),
        ("v1/db/LeaderboardData/{owner}", "{record}", Readers.Anyone, true),
        ("v1/db/LeaderboardData/{owner}/TotalCash", "10", Readers.Anyone, true),
        ("v1/db/LeaderboardData/{owner}/RestaurantName", "\"Owned\"", Readers.Anyone, true),
        ("v1/db/LeaderboardData/{owner}/Country", "\"Turkey\"", Readers.Anyone, true),
        ("v1/db/UserData", "{}", Readers.Nobody, false),
        ("v1/db/UserData/{owner}", "{user}", Readers.Owner, true),
        ("v1/db/UserData/{owner}/Email", "\"owner@example.com\"", Readers.Owner, true),
        ("v1/db/UserData/{owner}/Country", "\"Turkey\"", Readers.Owner, true),
        ("v1/leaderboard/ranked", "{}", Readers.Anyone, false),
        ("v1/leaderboard/name-taken?name=Owned", "{}", Readers.Anyone, false),
    ];

    /// <summary>
    /// Eleven endpoints, two operations and five callers make 110 cases. An endpoint travels as its
    /// index into the table, so a new row there is covered without touching this method.
    /// </summary>
    public static TheoryData<int, Op, Caller> Cases()
    {
        var cases = new TheoryData<int, Op, Caller>();
        for (int e = 0; e < endpoints.Length; e++)
            foreach (var op in Enum.GetValues<Op>())
                foreach (var caller in Enum.GetValues<Caller>())
                    cases.Add(e, op, caller);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_the_intended_callers_are_allowed(int endpoint, Op op, Caller caller)
    {
        var (pattern, bodyPattern, readers, ownerWrite) = endpoints[endpoint];
        var owner = fixture.Owner;
        // The same filling serves path and body, so an allowed write carries the owner's own id
        // and name and leaves valid records for the cases that follow.
        string Fill(string s) => s.Replace("{owner}", owner.UserId)
            .Replace("{record}", Records.Board(owner.UserId, "Owned")).Replace("{user}", Records.User(owner.UserId, "owner@example.com"));
        // Both bad tokens are made for the owner, the caller with the most rights, so a refusal
        // comes from the token and not from who it names.
        string? token = caller switch
        {
            Caller.NoToken => null,
            Caller.Expired => BadTokens.Make(AuthenticationServiceTests.BadToken.Expired, owner, fixture.Service.Service.SigningKey),
            Caller.OtherKey => BadTokens.Make(AuthenticationServiceTests.BadToken.OtherKey, owner, fixture.Service.Service.SigningKey),
            Caller.OtherUser => fixture.Other.IdToken,
            _ => owner.IdToken,
        };
        bool validToken = caller is Caller.OtherUser or Caller.Owner;
        // Anyone still means anyone signed in. For example, OtherUser reading the owner's UserData
        // has a valid token, but the readers are Owner, so false is expected; a write needs both
        // the owner and a row that allows it.
        bool expected = op == Op.Read
            ? validToken && (readers == Readers.Anyone || (readers == Readers.Owner && caller == Caller.Owner))
            : caller == Caller.Owner && ownerWrite;

        using var request = new HttpRequestMessage(op == Op.Read ? HttpMethod.Get : HttpMethod.Put, Fill(pattern));
        if (op == Op.Write) request.Content = new StringContent(Fill(bodyPattern), System.Text.Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new("Bearer", token);
        var response = await fixture.Service.Http.SendAsync(request);

        // Only success or failure is compared, as refusals differ in status; the message names the
        // case and shows the answer's body.
        Assert.True(response.IsSuccessStatusCode == expected,
            $"{op} {pattern} as {caller}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        // A bad token is turned away before anything else (the queries have no write at all).
        bool routed = op == Op.Read || pattern.StartsWith("v1/db/", StringComparison.Ordinal);
        // A PUT to one of the two leaderboard queries must fail too, but its status is left open,
        // so it is kept out of this check.
        if (!validToken && routed) Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // A refusal must not give away the stored data in its error text; the email stands in the
        // owner's user record.
        if (op == Op.Read && !expected) Assert.DoesNotContain("owner@example.com", await response.Content.ReadAsStringAsync());
    }
}
