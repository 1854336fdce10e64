using Vell.Data;
using Vell.Platform;

/// <summary>Builds a restaurant scene from its scene asset and configuration.</summary>
public static class RestaurantScenes
{
    public static void Build(Scene scene, GameAssets assets, RestaurantAssets restaurant)
    {
        new GameObject("World");
        new GameObject("Canvas");
    }
}
