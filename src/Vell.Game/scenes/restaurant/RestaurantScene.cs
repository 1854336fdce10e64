using System.Numerics;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.RestaurantLayout;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>
/// Builds a restaurant scene in code: the systems (data, formulas, wallet, boosts, pool), the building
/// (counter, elevator, the kitchen container with its roof) with the templates it copies, and the main-screen
/// texts. Object names are stable: scripts and tests click them by path, e.g. "World/Floors/Floor0/Controls/StartButton".
/// </summary>
public static class RestaurantScene
{
    /// <summary>What the scene built that its screens attach to.</summary>
    public sealed record Parts(GameManager game, DataManager data, Transform templates, GameObject world, GameObject roof, TopBarParts topBar)
    {
        public RestaurantModel model => game.model;
    }

    public static Parts Build(Scene scene, ConfigurationSO configuration, DatabaseSO database)
    {
        // The rules of this restaurant, handed to everything below that shows them.
        var model = new RestaurantModel(configuration, database);
        var systems = new GameObject("Systems");
        var dataManager = systems.AddComponent<DataManager>();
        dataManager.ConfigSO = configuration;
        dataManager.DatabaseSO = database;
        dataManager.saves = model.Saves;
        var boostManager = systems.AddComponent<BoostManager>();
        boostManager.dataManager = dataManager;
        boostManager.boosts = model.Boosts;
        systems.AddComponent<ObjectPool>();
        var gameManager = systems.AddComponent<GameManager>();
        gameManager.model = model;
        gameManager.boostManager = boostManager;

        // Templates live under an inactive holder: they never run, their copies do.
        var templates = new GameObject("Templates");
        templates.SetActive(false);

        // The building, in its own units; its machine room starts at the bottom of the view.
        var world = new GameObject("World");
        world.transform.localScale = new Vector3(Scale, Scale, 1f);
        world.transform.localPosition = new Vector3(0f, BasementHeight * Scale, 0f);
        var view = world.AddComponent<WorldView>();
        view.viewport = BarScaler.ViewBetween(TopBarHeight, BottomBarHeight);

        Sprite("Ground", world.transform, "ground", Width / 2, -BasementHeight / 2, Width, BasementHeight, Palette.brownLight, BackOrder - 1);
        var elevator = ElevatorBuilder.Build(world.transform, gameManager, out var shaft);
        var counter = CounterBuilder.Build(world.transform, WorkerTemplates.Waiter(templates.transform),
            WorkerTemplates.JumpCash(templates.transform), elevator, gameManager);

        var floors = Node("Floors", world.transform, 0, FloorHeight);
        var layout = floors.AddComponent<FloorStackLayout>();
        layout.floorHeight = FloorHeight;
        layout.view = view;
        layout.baseHeight = (BasementHeight + FloorHeight + RoofHeight) * Scale;
        layout.unitScale = Scale;
        layout.shaft = shaft;
        layout.shaftBase = FloorHeight + RoofHeight;
        var roof = BuildRoof(floors.transform);
        layout.Arrange();
        SceneryBuilder.Build(world.transform, roof.transform);

        gameManager.elevator = elevator;
        gameManager.restaurantController = counter;
        dataManager.elevator = elevator;
        dataManager.counter = counter;
        gameManager.kitchenContent = floors.transform;
        gameManager.kitchenPrefab = KitchenFloorTemplate.Build(templates.transform, WorkerTemplates.Chef(templates.transform), gameManager);

        return new Parts(gameManager, dataManager, templates.transform, world, roof, TopBarBuilder.Build(gameManager));
    }

    // The container's authored first child: the roof above the top floor, where new floors are offered.
    static GameObject BuildRoof(Transform floors)
    {
        var roof = Node("Roof", floors);
        Sprite("Tiles", roof.transform, "roof", RoomCentre, RoofHeight / 2, RoomWidth + 0.3f, RoofHeight, Palette.tomato, BackOrder);
        return roof;
    }
}
