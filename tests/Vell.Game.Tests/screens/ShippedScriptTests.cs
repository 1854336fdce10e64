using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Game.Tests.Screens;

/// <summary>The scripts shipped under scripts/, run headless as the program runs them.</summary>
public sealed class ShippedScriptTests
{
    internal static DirectoryInfo ScriptsFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = new DirectoryInfo(Path.Combine(dir.FullName, "scripts"));
                if (candidate.Exists && candidate.GetFiles("*.vscript").Length > 0) return candidate;
            }
            throw new DirectoryNotFoundException("scripts/ not found above the test folder.");
        }
    }

    public static TheoryData<string> Scripts => new(ScriptsFolder.GetFiles("*.vscript").Select(f => f.Name).Order());

    /// <summary>Runs a script to its end or to its quit; a command that cannot be carried out fails with its line.</summary>
    internal static void RunToEnd(GameHost host, string name)
    {
        var runner = ScriptRunner.FromFile(Path.Combine(ScriptsFolder.FullName, name), host.Driver, null);
        for (int frame = 0; !runner.finished && !host.Engine.quitRequested; frame++)
        {
            Assert.True(frame < 60 * 60 * 10, $"{name} should end within ten minutes of game time");
            runner.BeforeFrame();
            host.Engine.Step(GameDriver.FixedStep);
            // As the headless program does: the date check answers in real time.
            if (runner.waitingForObject) Thread.Sleep(TimeSpan.FromSeconds(GameDriver.FixedStep));
        }
        Assert.True(runner.finished, $"{name} stopped before its last command");
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_shipped_script_runs_to_its_end_headless(string name)
    {
        // As the program runs them: the boot's date check brings the day's reward, which the scripts collect.
        using var host = new GameHost(bootDateCheck: true);
        RunToEnd(host, name);
    }

    [Fact]
    public void The_first_floor_script_builds_staffs_and_upgrades_and_the_saves_show_it()
    {
        using var host = new GameHost(bootDateCheck: true);
        RunToEnd(host, "first-floor.vscript");

        // Reopen on the files the run left behind.
        host.Restart();
        var game = host.Find<GameManager>("Systems");
        var restaurant = game.model.Configuration.Restaurant;
        Assert.Single(restaurant.KitchenDatas);
        Assert.Equal(2, restaurant.KitchenDatas[0].level);
        Assert.Equal(2, restaurant.ElevatorData.level);
        Assert.Equal(2, restaurant.Level);
        Assert.Equal(3, restaurant.ManagerProfiles.Count);
        Assert.All(restaurant.ManagerProfiles, p => Assert.True(p.assign));
        Assert.True(game.kitchenController[0].managerController.hasManager);
        Assert.True(game.elevator.managerController.hasManager);
        Assert.True(game.restaurantController.managerController.hasManager);
        Assert.Contains(1, game.model.Database.tutorialCompleted);
    }
}
