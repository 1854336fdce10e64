/*
 * Loads the shop catalogue through the game's configuration loader, once as shipped and then with
 * one field broken at a time. Each test case copies the shipped configuration into a temporary
 * folder of its own, and the breaking test edits the copy, so the shipped files stay untouched and
 * cases cannot affect one another. The rules matter because packs are found by position and store
 * id, and a bad entry has to stop the load with a message naming the file and the reason.
 */
using System.Text.Json.Nodes;
using Vell.Data;
using Vell.Platform;
using Vell.Platform.Services.Purchases;

namespace Vell.Game.Tests.Economy;

public sealed class ShopCatalogTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time out of each other's folder.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vell-shop-config-" + Guid.NewGuid().ToString("N"));
    static string Shipped => Path.Combine(Application.assetsPath, GameConfig.FolderName);

    public ShopCatalogTests()
    {
        Directory.CreateDirectory(folder);
        // The loader reads a whole folder, so the other configuration files are copied along with
        // the shop's. Subfolders are not.
        foreach (var file in Directory.EnumerateFiles(Shipped)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A folder that is still in use must not turn a passed test into a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_catalogue_sells_both_packs_in_order_and_lists_every_store_product()
    {
        var shop = GameConfig.Load(Shipped).Shop;
        Assert.Equal(["offlinepack", "onlinepack"], shop.packs.Select(p => p.GooglePlayID));
        Assert.Equal([0, 1], shop.packs.Select(p => p.index));
        Assert.Contains(shop.boosts, b => b.BoostEffective == 2);
        Assert.Contains(shop.boosts, b => b.BoostEffective == 3);
        Assert.All(shop.diamonds, d => Assert.Equal(ProductType.Consumable, d.ProductType));
        Assert.All(shop.packs, p => Assert.Equal(ProductType.NonConsumable, p.ProductType));
        // Distinct ids equal in number to diamonds plus packs mean that no id is shared and that
        // neither list is left out.
        Assert.Equal(shop.diamonds.Count + shop.packs.Count, shop.StoreProducts.Select(p => p.GooglePlayID).Distinct().Count());
    }

    // Each edit breaks a rule the other screens or the store rely on; the load stops and names it.
    [Theory]
    [InlineData("packs", 0, "index", "1", "listed at 0 but has index 1")]
    [InlineData("packs", 1, "GooglePlayID", "\"timepack\"", "must have the store id 'onlinepack'")]
    [InlineData("packs", 0, "ProductType", "\"Consumable\"", "must be non-consumable")]
    [InlineData("diamonds", 1, "GooglePlayID", "\"diamonds_pouch\"", "'diamonds_pouch' is used twice")]
    [InlineData("diamonds", 0, "AppStoreID", "\"\"", "needs both store ids")]
    // A price of 0 is out of the field's range, caught before the catalogue's own rules.
    [InlineData("coins", 0, "Price", "0", "$.coins[0].Price: must be positive (is 0)")]
    [InlineData("boosts", 0, "BoostEffective", "1", "a multiplier above 1")]
    public void A_catalogue_that_breaks_a_rule_stops_the_load_with_the_file_and_the_reason(string list, int entry, string field, string value, string reason)
    {
        var path = Path.Combine(folder, ShopCatalog.FileName);
        // JsonNode.Parse rejects comments by default, so they are skipped here; the rewritten copy
        // no longer has them.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The value is JSON text, which is why strings in the rows carry their own quotes while
        // numbers do not.
        root[list]![entry]![field] = JsonNode.Parse(value);
        File.WriteAllText(path, root.ToJsonString());

        var error = Assert.ThrowsAny<Exception>(() => GameConfig.Load(folder));
        // Range checks and catalogue rules may fail with different exception types; both must keep
        // the file name at the front of the message.
        Assert.True(error is InvalidDataException or ConfigurationException, error.GetType().Name);
        Assert.StartsWith("shop.json:", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
