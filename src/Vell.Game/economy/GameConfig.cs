using System.Text.Json;
using System.Text.Json.Serialization;
using Vell.Platform;

namespace Vell.Data;

/// <summary>A restaurant's scene asset and its configuration asset.</summary>
public sealed record RestaurantAssets(GameSceneSO Scene, ConfigurationSO Configuration);

/// <summary>
/// The data assets of one run, built from the designer's JSON in <c>assets/config</c>. Every scene that refers
/// to an asset gets the same object, so progress changed in one scene is seen in all of them.
/// </summary>
public sealed class GameConfig
{
    public const string FolderName = "config";

    static GameConfig? instance;

    public SharedConfigSO SharedConfig { get; }
    public DatabaseSO Database { get; }
    public RewardSO Reward { get; }
    public ShopCatalog Shop { get; }
    public CountryDataSO Countries { get; }
    public SceneWithoutConfigSO PersistentScene { get; }
    public IReadOnlyList<RestaurantAssets> Restaurants { get; }
    public GameSceneSO OpeningScene { get; }

    /// <summary>The assets of this run, read from the assets folder on first use.</summary>
    public static GameConfig Instance => instance ??= Load(Path.Combine(Application.assetsPath, FolderName));

    /// <summary>Forgets the assets of this run; the next use reads the designer data again (a new run).</summary>
    public static void ResetInstance() => instance = null;

    GameConfig(SharedConfigSO shared, DatabaseSO database, RewardSO reward, ShopCatalog shop, CountryDataSO countries, SceneWithoutConfigSO persistent,
        IReadOnlyList<RestaurantAssets> restaurants, GameSceneSO opening)
    {
        Shop = shop;
        Countries = countries;
        SharedConfig = shared;
        Database = database;
        Reward = reward;
        PersistentScene = persistent;
        Restaurants = restaurants;
        OpeningScene = opening;
    }

    public ConfigurationSO ConfigurationOf(SceneSO scene) =>
        Restaurants.FirstOrDefault(r => r.Scene.Index == scene.Index)?.Configuration
        ?? throw new ArgumentException($"Scene {scene.name} has no restaurant configuration.", nameof(scene));

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Builds a fresh set of assets from a config folder; a broken file stops with its name and the reason.</summary>
    public static GameConfig Load(string folder)
    {
        var shared = Read<SharedConfigSO>(folder, "shared.json");
        var database = Read<DatabaseSO>(folder, "database.json");
        var reward = Read<RewardSO>(folder, "reward.json");
        var scenes = Read<ScenesFile>(folder, "scenes.json");
        var shop = Read<ShopCatalog>(folder, ShopCatalog.FileName);
        shop.Check();
        var countries = Read<CountryDataSO>(folder, CountryDataSO.FileName);
        countries.name = "CountryDataSO";
        countries.Check();

        var restaurants = new List<RestaurantAssets>();
        foreach (var entry in scenes.restaurants)
        {
            var configuration = Read<ConfigurationSO>(folder, entry.configuration);
            configuration.SharedSO = shared;
            ConfigValidation.Check(configuration, shared, entry.configuration);
            restaurants.Add(new RestaurantAssets(entry.scene, configuration));
        }
        ConfigValidation.CheckScenes(scenes.persistentScene, restaurants);

        var opening = restaurants.FirstOrDefault(r => r.Scene.name == scenes.openingScene)?.Scene
            ?? throw new InvalidDataException($"scenes.json: openingScene '{scenes.openingScene}' is not one of the restaurants.");
        return new GameConfig(shared, database, reward, shop, countries, scenes.persistentScene, restaurants, opening);
    }

    static T Read<T>(string folder, string fileName) where T : class
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, options)
                ?? throw new InvalidDataException($"{fileName}: the file holds null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: {e.Message}", e);
        }
    }

    sealed class ScenesFile
    {
        public SceneWithoutConfigSO persistentScene = new();
        public string openingScene = "";
        public List<RestaurantEntry> restaurants = new();
    }

    sealed class RestaurantEntry
    {
        public string configuration = "";
        public GameSceneSO scene = new();
    }
}
