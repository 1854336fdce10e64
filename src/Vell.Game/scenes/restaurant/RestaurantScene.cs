using System.Numerics;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static RestaurantLayout;
using static SceneKit;

/// <summary>
/// Builds a restaurant scene in code: the systems (data, formulas, wallet, boosts, pool), the building
/// (counter, elevator, the kitchen container with its top piece) with the templates it copies, and the
/// main-screen texts. Object names are stable: scripts and tests click them by path.
/// </summary>
public static class RestaurantScene
{
    /// <summary>Fills <paramref name="scene"/> with the restaurant of <paramref name="sceneAsset"/>.</summary>
    public static void Build(Scene scene, GameSceneSO sceneAsset, GameConfig assets) =>
        Build(scene, assets.ConfigurationOf(sceneAsset), assets.Database);

    public static void Build(Scene scene, ConfigurationSO configuration, DatabaseSO database)
    {
        var systems = new GameObject("Systems");
        var dataManager = systems.AddComponent<DataManager>();
        dataManager.ConfigSO = configuration;
        dataManager.DatabaseSO = database;
        var gameProcess = systems.AddComponent<GameProcess>();
        gameProcess.dataManager = dataManager;
        var boostManager = systems.AddComponent<BoostManager>();
        systems.AddComponent<ObjectPool>();
        var gameManager = systems.AddComponent<GameManager>();
        gameManager.dataManager = dataManager;
        gameManager.boostManager = boostManager;

        // Templates live under an inactive holder: they never run, their copies do.
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        var world = new GameObject("World");
        var floors = Node("Floors", world.transform, 0, FloorHeight);
        floors.AddComponent<FloorStackLayout>().floorHeight = FloorHeight;
        BuildRoof(floors.transform);

        var elevator = ElevatorBuilder.Build(world.transform);
        var jumpCash = WorkerTemplates.JumpCash(templates.transform);
        var waiter = WorkerTemplates.Waiter(templates.transform);
        var counter = CounterBuilder.Build(world.transform, waiter, jumpCash, elevator, boostManager);

        gameManager.elevator = elevator;
        gameManager.restaurantController = counter;
        gameManager.kitchenContent = floors.transform;
        gameManager.kitchenPrefab = KitchenFloorTemplate.Build(templates.transform, WorkerTemplates.Chef(templates.transform));

        TopBarBuilder.Build(gameManager);
    }

    // The container's authored first child: the roof above the top floor.
    static void BuildRoof(Transform floors)
    {
        var roof = Node("Roof", floors);
        Sprite("Tiles", roof.transform, "roof", RoomCentre, 0.35f, RoomWidth + 0.4f, 0.7f, Palette.Tomato);
    }
}
