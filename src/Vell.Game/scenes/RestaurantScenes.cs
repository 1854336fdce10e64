using Vell.Data;
using Vell.Platform;

namespace Vell.Scenes;

/// <summary>Builds a restaurant scene from its scene asset and configuration.</summary>
public static class RestaurantScenes
{
    public static void Build(Scene scene, GameAssets assets, RestaurantAssets restaurant)
    {
        RestaurantScreens.Build(RestaurantScene.Build(scene, restaurant.Configuration, assets.Config.Database), assets);
    }
}
