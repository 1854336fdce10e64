/*
 * Compares designer values with one another: milestone order, minimum against maximum, list
 * position against floor number, names and indices against those already seen. Check and
 * CheckShared append a line to the caller's list for a broken rule and carry on, so one run can
 * report several faults and the caller has to inspect the list afterwards. CheckBonus serves Check
 * and reports through the callback it is handed. CheckScenes keeps no list: it throws
 * InvalidDataException at the first clash.
 */
namespace Vell.Data;

/// <summary>The invariants the formulas rely on, checked once when the designer data is read.</summary>
internal static class ConfigValidation
{
    /// <summary>Adds a line to <paramref name="faults"/> for each broken invariant of one restaurant's file.</summary>
    public static void Check(ConfigurationSO config, SharedConfigSO shared, string fileName, List<string> faults)
    {
        void Fail(string reason) => faults.Add($"{fileName}: {reason}");

        CheckBonus(config.KitchenConfig.bonus, "KitchenConfig.bonus", Fail);
        CheckBonus(config.ElevatorConfig.bonus, "ElevatorConfig.bonus", Fail);
        CheckBonus(config.RestaurantConfig.bonus, "RestaurantConfig.bonus", Fail);
        if (config.KitchenConfig.bonusTransporterLevel is null) Fail("KitchenConfig.bonusTransporterLevel is missing");
        if (config.RestaurantConfig.bonusWaiterLevel is null) Fail("RestaurantConfig.bonusWaiterLevel is missing");
        // The length test guards the index: an empty table passes here without a fault.
        if (config.experienceRate.Length > 0 && config.experienceRate[0].experience != Experience.Junior)
            Fail("experienceRate must start with the Junior grade");

        // Grades and skills are checked as a cross product: 3 grades and 4 skill rates need 12
        // matching skillEffective entries, and a missing pair gets its own line.
        foreach (var grade in config.experienceRate)
            foreach (var rate in shared.skillRate)
                if (!shared.skillEffective.Any(e => e.experience == grade.experience && e.skill == rate.skill))
                    Fail($"shared skillEffective has no entry for {grade.experience} {rate.skill}");

        if (config.KitchenConfig.minSuperCashUnlock > config.KitchenConfig.maxSuperCashUnlock)
            Fail("$.KitchenConfig.minSuperCashUnlock must not exceed maxSuperCashUnlock");

        var r = config.Restaurant;
        // The checks below dereference these records, so a null one ends the method after a single
        // fault.
        if (r.BoostData is null || r.BarrierData is null || r.ElevatorData is null || r.KitchenDatas is null || r.ManagerProfiles is null)
        {
            Fail("Restaurant must author BoostData, BarrierData, ElevatorData, KitchenDatas and ManagerProfiles");
            return;
        }
        if (r.BoostData.boosts is null) Fail("Restaurant.BoostData.boosts is missing");
        // A kitchen's place in the list must equal its floor, counted from 0: floors 0, 2 fail at
        // index 1. An empty list passes.
        for (int i = 0; i < r.KitchenDatas.Count; i++)
            if (r.KitchenDatas[i].floor != i) Fail($"Restaurant.KitchenDatas[{i}] must have floor {i}");
    }

    /// <summary>The invariants between fields of the shared files.</summary>
    public static void CheckShared(SharedConfigSO shared, DatabaseSO database, List<string> faults)
    {
        if (database.minOfflineTime > database.maxOfflineTime)
            faults.Add($"database.json: $.minOfflineTime must not exceed maxOfflineTime ({database.minOfflineTime} > {database.maxOfflineTime})");
        var boost = shared.BoostConfig;
        if (boost.boostIncomeDuration > boost.boostIncomeMaxDuration)
            faults.Add($"shared.json: $.BoostConfig.boostIncomeDuration must not exceed boostIncomeMaxDuration ({boost.boostIncomeDuration} > {boost.boostIncomeMaxDuration})");
    }

    static void CheckBonus(NextBonusLevel[]? bonus, string field, Action<string> fail)
    {
        if (bonus is null || bonus.Length == 0)
        {
            fail($"{field} needs at least one milestone");
            return;
        }
        // Levels must rise strictly, so a repeat fails too: 10, 25, 25 gives one fault, at the
        // third entry.
        for (int i = 1; i < bonus.Length; i++)
            if (bonus[i].level <= bonus[i - 1].level) fail($"{field} must be in ascending level order");
    }

    public static void CheckScenes(SceneWithoutConfigSO persistent, IReadOnlyList<RestaurantAssets> restaurants)
    {
        if (restaurants.Count == 0) throw new InvalidDataException("scenes.json: at least one restaurant is needed");
        // Seeded with the persistent scene's index, so a restaurant cannot reuse that one either.
        var indices = new HashSet<int> { persistent.Index };
        var sceneNames = new HashSet<string>();
        var configNames = new HashSet<string>();
        foreach (var (scene, configuration) in restaurants)
        {
            if (!indices.Add(scene.Index)) throw new InvalidDataException($"scenes.json: build index {scene.Index} is used twice");
            // save files are named after the assets
            if (!sceneNames.Add(scene.name)) throw new InvalidDataException($"scenes.json: scene asset name '{scene.name}' is used twice");
            // ConfigurationSO builds its save path from its name, so two sharing a name would
            // write to the same file.
            if (!configNames.Add(configuration.name)) throw new InvalidDataException($"configuration name '{configuration.name}' is used twice");
        }
    }
}
