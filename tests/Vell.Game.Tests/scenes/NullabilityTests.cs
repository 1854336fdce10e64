/*
 * Walks the live components of the loaded scenes by reflection and reports fields that are
 * declared non-nullable but hold null. The scan runs once after the start and once for each button
 * that opens a screen, since a screen may bring components or fill fields only when opened.
 */
using System.Reflection;
using Vell.Game.Tests.Screens;
using Vell.Platform;
using static Vell.Scenes.ObjectPaths;

namespace Vell.Game.Tests.Scenes;

/// <summary>
/// A field the game declares as never null holds an object on every live component, after the start and
/// with each screen open: a field that may stay empty says so in its type.
/// </summary>
public sealed class NullabilityTests : IDisposable
{
    readonly ScreensHost run = new();

    public void Dispose() => run.Dispose();

    static readonly Assembly Game = typeof(GameManager).Assembly;

    /// <summary>
    /// Climbs from the component's type through its base types, because GetFields doesn't return a
    /// base class's private fields. The climb ends at the first type outside the game's assembly.
    /// </summary>
    static List<string> NullsInNonNullableFields()
    {
        var context = new NullabilityInfoContext();
        var found = new List<string>();
        for (int i = 0; i < SceneManager.sceneCount; i++)
            foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
                foreach (var component in root.GetComponentsInChildren<Component>())
                    for (var type = component.GetType(); type is not null && type.Assembly == Game; type = type.BaseType)
                        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        {
                            // Compiler-generated fields include the backing fields of
                            // auto-properties, so those are not checked.
                            if (field.FieldType.IsValueType || field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                            // Code without nullable annotations yields Unknown, which is skipped
                            // as well.
                            if (context.Create(field).WriteState != NullabilityState.NotNull) continue;
                            if (field.GetValue(component) is null) found.Add($"{type.Name}.{field.Name} on {component.gameObject.name}");
                        }
        // Objects of the same name with the same empty field are reported once.
        return [.. found.Distinct()];
    }

    [Fact]
    public void No_field_declared_never_null_is_null_after_the_start()
    {
        run.AddFloors(1);
        var nulls = NullsInNonNullableFields();
        Assert.True(nulls.Count == 0, string.Join("; ", nulls));
    }

    public static TheoryData<string> Openers => new()
    {
        SettingsButton, MapButton, OverviewButton, ShopButton, InventoryButton, LeaderboardButton, FreeDiamondsButton,
        DailyRewardButton, ProfileButton, StatisticsButton, BoostButton, Elevator + "UpgradeButton", Counter + "UpgradeButton",
        Floor(0) + "UpgradeButton", Counter + "ManagerSlot",
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void No_field_declared_never_null_is_null_with_a_screen_open(string button)
    {
        // The floor must exist before the click, as one of the openers is the upgrade button of
        // Floor(0).
        run.AddFloors(1);
        run.Click(button);
        run.host.Advance(0.5);
        var nulls = NullsInNonNullableFields();
        Assert.True(nulls.Count == 0, string.Join("; ", nulls));
    }
}
