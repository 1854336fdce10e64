using System.Text.Json;
using System.Text.Json.Nodes;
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

    // The run's assets.
    sealed class Loaded
    {
        public GameConfig? instance;
    }

    static Loaded loaded => RunState.Current.Part<Loaded>();

    public SharedConfigSO SharedConfig { get; }
    public DatabaseSO Database { get; }
    public RewardSO Reward { get; }
    public ShopCatalog Shop { get; }
    public CountryDataSO Countries { get; }
    public SceneWithoutConfigSO PersistentScene { get; }
    public IReadOnlyList<RestaurantAssets> Restaurants { get; }
    public GameSceneSO OpeningScene { get; }

    /// <summary>The assets of this run, read from the assets folder on first use.</summary>
    public static GameConfig Instance => loaded.instance ??= Load(Path.Combine(Application.assetsPath, FolderName));

    /// <summary>Forgets the assets of this run; the next use reads the designer data again.</summary>
    public static void ResetInstance() => loaded.instance = null;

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
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Builds a fresh set of assets from a config folder; a broken file stops with its name and the reason.</summary>
    public static GameConfig Load(string folder)
    {
        var faults = new List<string>();
        var config = Load(folder, faults);
        if (faults.Count > 0) throw new ConfigurationException(faults);
        return config!;
    }

    /// <summary>
    /// Every fault of the designer data in <paramref name="folder"/>: the game's files and the service settings
    /// beside them (ads, reminders, cloud, online clocks), one line each, all of them in one go; empty when sound.
    /// </summary>
    public static IReadOnlyList<string> StartupFaults(string folder)
    {
        var faults = new List<string>();
        try { Load(folder, faults); }
        catch (Exception e) when (e is InvalidDataException or IOException) { faults.Add(e.Message); }
        void Try(Action load)
        {
            try { load(); }
            catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException) { faults.Add(e.Message); }
        }
        Try(() => TimeSettings.Load(Path.Combine(folder, TimeSettings.FileName)));
        Try(() => AdSettings.Load(Path.Combine(folder, AdSettings.FileName)));
        Try(() => NotificationSettings.Load(Path.Combine(folder, NotificationSettings.FileName)));
        Try(() => Vell.Cloud.CloudSettings.Load(Path.Combine(folder, Vell.Cloud.CloudSettings.FileName)));
        return faults;
    }

    // Reads every file, gathering the faults of all of them, so a designer sees each fault in one go.
    static GameConfig? Load(string folder, List<string> faults)
    {
        T? Read<T>(string fileName) where T : class => ReadChecked<T>(folder, fileName, faults);

        var shared = Read<SharedConfigSO>("shared.json");
        var database = Read<DatabaseSO>("database.json");
        var reward = Read<RewardSO>("reward.json");
        var scenes = Read<ScenesFile>("scenes.json");
        var shop = Read<ShopCatalog>(ShopCatalog.FileName);
        var countries = Read<CountryDataSO>(CountryDataSO.FileName);
        var configurations = scenes?.restaurants.Select(entry => Read<ConfigurationSO>(entry.configuration)).ToList() ?? [];
        // The checks below rely on every field being there.
        if (faults.Count > 0) return null;

        shop!.Check();
        countries!.name = "CountryDataSO";
        countries.Check();
        var restaurants = new List<RestaurantAssets>();
        for (int i = 0; i < configurations.Count; i++)
        {
            var entry = scenes!.restaurants[i];
            var configuration = configurations[i]!;
            configuration.SharedSO = shared!;
            ConfigValidation.Check(configuration, shared!, entry.configuration, faults);
            restaurants.Add(new RestaurantAssets(entry.scene, configuration));
        }
        ConfigValidation.CheckShared(shared!, database!, faults);
        ConfigValidation.CheckScenes(scenes!.persistentScene, restaurants);
        if (faults.Count > 0) return null;

        var opening = restaurants.FirstOrDefault(r => r.Scene.name == scenes.openingScene)?.Scene
            ?? throw new InvalidDataException($"scenes.json: openingScene '{scenes.openingScene}' is not one of the restaurants.");
        return new GameConfig(shared!, database!, reward!, shop, countries, scenes.persistentScene, restaurants, opening);
    }

    static T? ReadChecked<T>(string folder, string fileName, List<string> faults) where T : class
    {
        var path = Path.Combine(folder, fileName);
        try
        {
            var node = JsonNode.Parse(File.ReadAllBytes(path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            ConfigFieldCheck.Check(node, typeof(T), options, fileName, faults);
            var read = node.Deserialize<T>(options);
            if (read is null) faults.Add($"{fileName}: $: the file holds null");
            return read;
        }
        catch (JsonException e)
        {
            faults.Add($"{fileName}: {e.Path ?? "$"}: {FirstSentence(e.Message)}");
        }
        catch (IOException e)
        {
            faults.Add($"{fileName}: the file cannot be read ({e.Message})");
        }
        return null;
    }

    // The serializer's message repeats the path and adds line numbers after the first sentence.
    static string FirstSentence(string message)
    {
        int end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message;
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
