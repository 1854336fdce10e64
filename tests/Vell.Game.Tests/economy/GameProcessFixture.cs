/*
 * Builds one configuration and one database record by hand and gives both to a Formulas, so that
 * expected results can be worked out on paper. The formulas read the same config object the
 * fixture exposes, so a test can replace a table after construction and the next call sees it.
 * ScriptedRandom stands in for chance: a test lists the draws in the order they will be asked for
 * and can afterwards check how many were taken and from what totals.
 */
using Vell.Data;
using Vell.Platform;
using Vell.Model;

namespace Vell.Game.Tests.Economy;

/// <summary>
/// <see cref="Formulas"/> over a small made-up restaurant whose numbers make the arithmetic easy to
/// follow; tests change single fields to reach the case they need.
/// </summary>
public sealed class GameProcessFixture
{
    public ConfigurationSO config { get; }
    public DatabaseSO database { get; }
    public Formulas process { get; }

    public GameProcessFixture()
    {
        NextBonusLevel[] milestones = [new() { level = 10, superCash = 5 }, new() { level = 25, superCash = 10 }, new() { level = 50, superCash = 20 }];
        // The weights give round totals: six skills of 10 make 60, and the grades 10 + 5 + 3 + 2
        // make 20, or 10 without Junior. The order of the entries matters as much, since a draw is
        // walked down the table. The third skillEffective entry repeats Master with WalkingSpeed
        // on purpose; its nines would show up if a lookup did not stop at the first match.
        config = new ConfigurationSO
        {
            SharedSO = new SharedConfigSO
            {
                skillRate =
                [
                    Skill(ManagerSkill.UpgradeCost), Skill(ManagerSkill.WalkingSpeed), Skill(ManagerSkill.CookingSpeed),
                    Skill(ManagerSkill.LoadingSpeed), Skill(ManagerSkill.MovementSpeed), Skill(ManagerSkill.LoadExpansion),
                ],
                skillEffective =
                [
                    new() { experience = Experience.Junior, skill = ManagerSkill.WalkingSpeed, effective = 2, cooldown = 600, remaining = 30 },
                    new() { experience = Experience.Master, skill = ManagerSkill.WalkingSpeed, effective = 5, cooldown = 300, remaining = 120 },
                    new() { experience = Experience.Master, skill = ManagerSkill.WalkingSpeed, effective = 9, cooldown = 9, remaining = 9 },
                ],
            },
            KitchenConfig = new KitchenConfig
            {
                maxLevel = 100,
                barrierStep = 5,
                baseUnlockPrice = 100,
                unlockPriceFactor = 2,
                unlockBarrierFactor = 3,
                minSuperCashUnlock = 10,
                maxSuperCashUnlock = 500,
                upgradePriceFactor = 10,
                upgradeBonusFactor = 10,
                transporterCapacityFactor = 2,
                baseCookingTime = 2,
                baseWalkingSpeed = 1.5f,
                baseManagerPrice = 150,
                hireManagerFactor = 3,
                bonusTransporterLevel = [10, 25, 25],
                bonus = milestones,
            },
            ElevatorConfig = new ElevatorConfig
            {
                maxLevel = 100,
                baseUpgradePrice = 1000,
                upgradePriceFactor = 10,
                loadFactor = 50,
                baseLoadingTime = 2,
                baseMovementSpeed = 1,
                movementSpeedFactor = 10,
                upgradeLoadBonusFactor = 10,
                baseManagerPrice = 300,
                hireManagerFactor = 1.5f,
                bonus = [new() { level = 20, superCash = 7 }],
            },
            RestaurantConfig = new RestaurantConfig
            {
                maxLevel = 100,
                baseUpgradePrice = 1000,
                upgradePriceFactor = 10,
                loadFactor = 50,
                baseLoadingTime = 2,
                baseWalkingSpeed = 1.5f,
                upgradeLoadBonusFactor = 10,
                baseManagerPrice = 5,
                hireManagerFactor = 0.5f,
                bonusWaiterLevel = [5, 40],
                bonus = [new() { level = 30, superCash = 3 }],
            },
            experienceRate =
            [
                Grade(Experience.Junior, 10, "avatar_junior", new Color(0.1f, 0.2f, 0.3f, 1)),
                Grade(Experience.Senior, 5, "avatar_senior", new Color(0.4f, 0.5f, 0.6f, 1)),
                Grade(Experience.Expert, 3, "avatar_expert", new Color(0.7f, 0.8f, 0.9f, 1)),
                Grade(Experience.Master, 2, "avatar_master", new Color(1, 0.5f, 0, 1)),
            ],
        };
        // 129600 is three times 43200, so the two divide without a remainder.
        database = new DatabaseSO { instantCoinTime = 43200, baseInstantCoin = 129600 };
        process = new Formulas(config, database);
    }

    /// <summary>
    /// Sprite names are made from the enum name, so LoadingSpeed gives LoadingSpeed_on and
    /// LoadingSpeed_off and a mixed-up entry or state is visible in the result.
    /// </summary>
    static SkillRateConfig Skill(ManagerSkill skill) =>
        new() { skill = skill, rate = 10, enableSprite = skill + "_on", disableSprite = skill + "_off" };

    /// <summary>
    /// The border takes the text colour with its alpha halved to 0.5, so a test can tell the two
    /// colours of one grade apart.
    /// </summary>
    static ExperienceRateConfig Grade(Experience experience, int rate, string avatar, Color text) =>
        new() { experience = experience, rate = rate, avatar = avatar, textColor = text, borderColor = text with { a = 0.5f } };
}

/// <summary>A random source that returns scripted draws and records the ranges asked for.</summary>
public sealed class ScriptedRandom(params int[] draws) : System.Random
{
    /// <summary>
    /// Draws leave in the order given. Asking for more than were scripted makes Dequeue throw
    /// InvalidOperationException, so an unexpected extra draw fails the test.
    /// </summary>
    readonly Queue<int> queue = new(draws);

    public List<int> ranges { get; } = new();

    /// <summary>
    /// Only this overload is scripted; other members of System.Random keep their own behaviour and
    /// leave the queue alone. The scripted value is returned as it is, without a check against the
    /// range.
    /// </summary>
    public override int Next(int minValue, int maxValue)
    {
        // Only the exclusive upper bound is kept, which for the weighted draws is the sum of the
        // weights.
        ranges.Add(maxValue);
        return queue.Dequeue();
    }
}
