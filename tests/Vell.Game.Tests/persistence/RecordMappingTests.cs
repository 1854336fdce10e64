using Vell.Cloud.Data;
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Game.Tests.Persistence;

/// <summary>
/// The one mapping between the live records and each file's record: every member a file holds goes to the
/// live records and comes back unchanged, the very objects included, so a member left out of the list shows.
/// </summary>
public sealed class RecordMappingTests
{
    public static TheoryData<string> Files => new() { "restaurant", "database", "reward", "ownership" };

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_member_of_a_file_goes_to_the_live_records_and_back(string file)
    {
        var (written, read) = file switch
        {
            "restaurant" => RoundTrip<ConfigurationSO.SaveData>((ref ConfigurationSO.SaveData f, MapDirection d) =>
            {
                var live = restaurant;
                RecordMapping.Restaurant(ref live, ref f, d);
                restaurant = live;
            }),
            "database" => RoundTrip<DatabaseSO.SaveData>((ref DatabaseSO.SaveData f, MapDirection d) => RecordMapping.Database(database, ref f, d)),
            "reward" => RoundTrip<RewardSO.SaveData>((ref RewardSO.SaveData f, MapDirection d) => RecordMapping.Reward(reward, ref f, d)),
            _ => RoundTrip<GameSceneSO.SaveData>((ref GameSceneSO.SaveData f, MapDirection d) => RecordMapping.Ownership(ownership, ref f, d)),
        };
        foreach (var field in written.GetType().GetFields())
        {
            var (a, b) = (field.GetValue(written), field.GetValue(read));
            if (a is not null && !a.GetType().IsValueType && a is not string) Assert.Same(a, b);
            else Assert.Equal(a, b);
        }
    }

    Restaurant restaurant;
    readonly DatabaseSO database = new();
    readonly RewardSO reward = new();
    readonly GameSceneSO ownership = new();

    delegate void Map<T>(ref T file, MapDirection direction);

    // A file's record with a value of its own in every member, read into the live records, written out again.
    static (object written, object read) RoundTrip<T>(Map<T> map) where T : struct
    {
        object boxed = new T();
        int n = 1;
        foreach (var field in typeof(T).GetFields()) field.SetValue(boxed, Distinct(field.FieldType, n++));
        var file = (T)boxed;
        map(ref file, MapDirection.FromFile);
        var back = new T();
        map(ref back, MapDirection.ToFile);
        return (file, back);
    }

    static object? Distinct(Type type, int n) => type switch
    {
        _ when type == typeof(int) => 1000 + n,
        _ when type == typeof(double) => n + 0.25,
        _ when type == typeof(bool) => true,
        _ when type == typeof(string) => "text " + n,
        _ when type == typeof(DateTime) => new DateTime(2026, 1, n, 0, 0, 0, DateTimeKind.Unspecified),
        // The cloud account is a record of its own, which its own mapping carries.
        _ when type == typeof(CloudUser.SaveData) => new CloudUser(new DateTime(2026, 5, 1), "a@b.c", "uid", ["device"], "TR", "Lokanta", 1234).GetSaveData(),
        _ => Activator.CreateInstance(type),
    };
}
