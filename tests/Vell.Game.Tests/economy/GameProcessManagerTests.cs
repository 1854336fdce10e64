/*
 * Tests how Formulas draws a new manager and looks up the values and pictures that belong to a
 * grade or skill. A hire takes one draw for the grade, then one or more for the skill until the
 * place accepts it. Script replaces the static Random.Source with listed draws, so it must run
 * before the hire, and Dispose puts the earlier source back. The fixture is new for each test, so
 * tables changed in one test do not reach the next.
 */
using Vell.Data;
using Vell.Platform;
using Random = Vell.Platform.Random;
using Vell.Model;

namespace Vell.Game.Tests.Economy;

public sealed class GameProcessManagerTests : IDisposable
{
    readonly GameProcessFixture fx = new();
    /// <summary>
    /// Read while the instance is being built, before a test can install a script, so it holds the
    /// source to return to.
    /// </summary>
    readonly System.Random previous = Random.Source;

    Formulas process => fx.process;

    /// <summary>
    /// Random.Source is static and outlives the test; a used-up script left there would throw in
    /// whatever draws next.
    /// </summary>
    public void Dispose() => Random.Source = previous;

    /// <summary>
    /// Installs the draws and returns the script, so that a test can inspect the recorded ranges.
    /// </summary>
    ScriptedRandom Script(params int[] draws)
    {
        var script = new ScriptedRandom(draws);
        Random.Source = script;
        return script;
    }

    /// <summary>
    /// The walk subtracts each weight from the draw and stops once the rest is zero or less. A draw
    /// of 16 goes 16 - 10 = 6, 6 - 5 = 1, 1 - 3 = -2 and stops at Expert. Without Junior it starts
    /// at Senior: 6 - 5 = 1, 1 - 3 = -2, again Expert.
    /// </summary>
    [Theory]
    [InlineData(false, 0, Experience.Junior)]    // a draw of 0 stops at the first entry at once
    [InlineData(false, 10, Experience.Junior)]   // 10 - 10 = 0 still stops there
    [InlineData(false, 11, Experience.Senior)]
    [InlineData(false, 15, Experience.Senior)]
    [InlineData(false, 16, Experience.Expert)]
    [InlineData(false, 19, Experience.Master)]
    [InlineData(true, 0, Experience.Senior)]
    [InlineData(true, 6, Experience.Expert)]
    [InlineData(true, 9, Experience.Master)]
    public void TheExperienceWalk(bool noJunior, int draw, Experience experience)
    {
        // The second draw is for the skill: 0 stops at UpgradeCost, which the elevator accepts, so
        // no redraw follows.
        var script = Script(draw, 0);
        var profile = process.GetManagerProfile(Location.Elevator, 1234, noJunior);

        Assert.Equal(experience, profile.experience);
        Assert.Equal(noJunior ? 10 : 20, script.ranges[0]);   // the junior weight is left out of the total
    }

    [Fact]
    public void TheFirstGradeWinsOneOutcomeMoreAndTheLastOneFewer()
    {
        // Tries each draw from 0 to 19 once. Because a rest of zero already stops the walk, Junior
        // wins 0 to 10, which is 11 draws for a weight of 10; Senior wins 11 to 15, Expert 16 to
        // 18, and Master only 19, one draw for a weight of 2.
        var wins = new Dictionary<Experience, int>();
        for (int draw = 0; draw < 20; draw++)
        {
            Script(draw, 0);
            var experience = process.GetManagerProfile(Location.Kitchen, 0, false).experience;
            wins[experience] = wins.GetValueOrDefault(experience) + 1;
        }

        Assert.Equal(11, wins[Experience.Junior]);
        Assert.Equal(5, wins[Experience.Senior]);
        Assert.Equal(3, wins[Experience.Expert]);
        Assert.Equal(1, wins[Experience.Master]);
    }

    [Fact]
    public void ANewManagerStartsReadyAndUnassignedWithItsPriceAndPlace()
    {
        // Grade: 12 - 10 = 2, 2 - 5 = -3, so Senior. Skill: 15 - 10 = 5, 5 - 10 = -5, so
        // WalkingSpeed, which the restaurant accepts at the first try.
        Script(12, 15);
        var profile = process.GetManagerProfile(Location.Restaurant, 4500, false);

        Assert.Equal(4500, profile.price);
        Assert.Equal(Location.Restaurant, profile.location);
        Assert.Equal(ManagerSkill.WalkingSpeed, profile.skill);
        Assert.Equal(Experience.Senior, profile.experience);
        Assert.Equal(ManagerState.Ready, profile.state);
        Assert.False(profile.assign);
        Assert.Equal(0, profile.kitchenFloor);
        Assert.Equal(0, profile.remainingTime);
        Assert.Null(profile.lastActive);
    }

    /// <summary>
    /// With six weights of 10, draws 0 to 10 give UpgradeCost, 11 to 20 WalkingSpeed, 21 to 30
    /// CookingSpeed, 31 to 40 LoadingSpeed, 41 to 50 MovementSpeed and 51 to 59 LoadExpansion. The
    /// last draw in each row is the one accepted.
    /// </summary>
    [Theory]
    [InlineData(Location.Kitchen, new[] { 35, 45, 55, 25 }, ManagerSkill.CookingSpeed)]     // loading, movement, expansion refused
    [InlineData(Location.Elevator, new[] { 15, 25, 0 }, ManagerSkill.UpgradeCost)]          // walking, cooking refused
    [InlineData(Location.Elevator, new[] { 41 }, ManagerSkill.MovementSpeed)]
    [InlineData(Location.Restaurant, new[] { 25, 55 }, ManagerSkill.LoadExpansion)]         // cooking, then expansion
    [InlineData(Location.Restaurant, new[] { 45, 31 }, ManagerSkill.LoadingSpeed)]
    [InlineData((Location)4, new[] { 45 }, ManagerSkill.MovementSpeed)]                     // any other place takes every skill
    public void TheSkillIsRedrawnUntilThePlaceAllowsIt(Location location, int[] skillDraws, ManagerSkill skill)
    {
        // The leading 0 is spent on the grade, so the listed draws go to the skill alone.
        var script = Script([0, .. skillDraws]);
        Assert.Equal(skill, process.GetManagerProfile(location, 0, false).skill);
        // One grade draw plus the listed ones: a skill accepted too early would leave fewer
        // ranges. The total stays 60 on redraws, so refused skills keep their weight in the table.
        Assert.Equal(1 + skillDraws.Length, script.ranges.Count);
        Assert.All(script.ranges.Skip(1), total => Assert.Equal(60, total));
    }

    [Fact]
    public void ManySeededHiresKeepTheRestrictions()
    {
        // The fixed seed makes the run repeatable. Comparing whole sets checks both sides: no
        // forbidden value turns up, and each permitted one does. Order is needed because a HashSet
        // promises no order.
        Random.Source = new System.Random(4242);
        var kitchenSkills = new HashSet<ManagerSkill>();
        var grades = new HashSet<Experience>();
        for (int i = 0; i < 3000; i++)
        {
            kitchenSkills.Add(process.GetManagerProfile(Location.Kitchen, 0, false).skill);
            grades.Add(process.GetManagerProfile(Location.Elevator, 0, true).experience);
        }

        Assert.Equal([ManagerSkill.UpgradeCost, ManagerSkill.WalkingSpeed, ManagerSkill.CookingSpeed], kitchenSkills.Order());
        Assert.Equal([Experience.Senior, Experience.Expert, Experience.Master], grades.Order());
    }

    [Fact]
    public void ASkillTableThatCanNeverSuitThePlaceFailsInsteadOfHanging()
    {
        // The kitchen refuses LoadingSpeed, and CookingSpeed, which it would accept, has no
        // weight, so redrawing could go on forever.
        fx.config.SharedSO.skillRate =
        [
            new() { skill = ManagerSkill.LoadingSpeed, rate = 10 },
            new() { skill = ManagerSkill.CookingSpeed, rate = 0 },   // no weight: the walk never stops here
        ];
        // Only the grade draw is scripted. A skill draw would empty the queue and throw
        // InvalidOperationException too, so the message check below is what tells the intended
        // failure from that one.
        Script(0);
        var e = Assert.Throws<InvalidOperationException>(() => process.GetManagerProfile(Location.Kitchen, 0, false));
        Assert.Equal("No drawable manager skill is allowed for Kitchen.", e.Message);
    }

    [Fact]
    public void AnEmptySkillTableKeepsTheStartingSkill()
    {
        // Unlike a table with only unsuitable entries, an empty one is no error: the profile keeps
        // UpgradeCost. The second scripted draw covers a skill draw made even so.
        fx.config.SharedSO.skillRate = [];
        Script(0, 0);
        Assert.Equal(ManagerSkill.UpgradeCost, process.GetManagerProfile(Location.Kitchen, 0, false).skill);
    }

    [Fact]
    public void SkillValuesComeFromTheFirstMatchingEntry()
    {
        // The duration comes from the entry's remaining field, here 120, and not from cooldown.
        // Where no entry has both the grade and the skill, as for Senior with WalkingSpeed, the
        // result is 0 and not an exception.
        Assert.Equal(120, process.GetManagerSkillDuration(Experience.Master, ManagerSkill.WalkingSpeed));
        Assert.Equal(300, process.GetManagerSkillCooldown(Experience.Master, ManagerSkill.WalkingSpeed));
        Assert.Equal(5, process.GetManagerSkillEffective(Experience.Master, ManagerSkill.WalkingSpeed));
        Assert.Equal(2, process.GetManagerSkillEffective(Experience.Junior, ManagerSkill.WalkingSpeed));
        Assert.Equal(0, process.GetManagerSkillDuration(Experience.Senior, ManagerSkill.WalkingSpeed));
        Assert.Equal(0, process.GetManagerSkillCooldown(Experience.Master, ManagerSkill.LoadExpansion));
        Assert.Equal(0, process.GetManagerSkillEffective(Experience.Expert, ManagerSkill.CookingSpeed));
    }

    [Fact]
    public void GradeColoursAndPictures()
    {
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 1), process.GetManagerTextColor(Experience.Senior));
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f, 0.5f), process.GetManagerBorderColor(Experience.Senior));
        Assert.Equal("avatar_master", process.GetManagerAvatarSprite(Experience.Master));

        // Keeps only Junior and Senior, so Master has no entry: the colours fall back to all
        // zeros, alpha included, and the picture to null.
        fx.config.experienceRate = fx.config.experienceRate[..2];
        Assert.Equal(new Color(0, 0, 0, 0), process.GetManagerTextColor(Experience.Master));
        Assert.Equal(new Color(0, 0, 0, 0), process.GetManagerBorderColor(Experience.Master));
        Assert.Null(process.GetManagerAvatarSprite(Experience.Master));
    }

    [Fact]
    public void SkillIcons()
    {
        Assert.Equal("LoadingSpeed_on", process.GetManagerSkillSprite(ManagerSkill.LoadingSpeed, true));
        Assert.Equal("LoadingSpeed_off", process.GetManagerSkillSprite(ManagerSkill.LoadingSpeed, false));
        // Only UpgradeCost is left, so the icon asked for has no entry and comes back as null.
        fx.config.SharedSO.skillRate = fx.config.SharedSO.skillRate[..1];
        Assert.Null(process.GetManagerSkillSprite(ManagerSkill.LoadingSpeed, true));
    }

    [Fact]
    public void TheRestaurantsFormulasReadItsOwnRecords()
    {
        // Handed over at construction, never looked up: the restaurant's formulas price its own configuration.
        var restaurant = new RestaurantModel(fx.config, fx.database);
        // Assert.Same compares references, so a copy with equal values would fail. The price of
        // 100 for floor 0 equals the fixture's baseUnlockPrice, which ties the model's formulas to
        // this configuration.
        Assert.Same(fx.config, restaurant.Configuration);
        Assert.Same(fx.database, restaurant.Database);
        Assert.Equal(100, restaurant.Formulas.GetFloorPrice(0));
    }
}
