/*
 * Plays scripts/first-floor.vscript against a hosted game, one fixed step per pass of the loop,
 * until the runner finishes or the engine is asked to quit. The same host is then restarted, and
 * the assertions read the restaurant as it was loaded again, so they check what the run saved
 * rather than what it held in memory.
 */
using Vell.Game.Tests.Hosting;
using Vell.Platform;
using Vell.Platform.Hosting;

namespace Vell.Game.Tests.Screens;

public sealed class FirstFloorScriptTests
{
    static string ScriptPath
    {
        get
        {
            // Climbs from the test binary's folder towards the root, so the nearest ancestor that
            // holds the script wins. Parent is null at the root, which ends the walk and leads to
            // the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "scripts", "first-floor.vscript");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("scripts/first-floor.vscript not found above the test folder.");
        }
    }

    [Fact]
    public void The_first_floor_script_builds_staffs_and_upgrades_and_the_saves_show_it()
    {
        // As the program runs it: the boot's date check brings the day's reward, which the script collects.
        using var host = new GameHost(bootDateCheck: true);
        var runner = ScriptRunner.FromFile(ScriptPath, host.Driver, null);
        for (int frame = 0; !runner.finished && !host.Engine.quitRequested; frame++)
        {
            // The cap of 60 * 60 * 10 = 36,000 steps turns a script that never finishes into a
            // failed test instead of a hang.
            Assert.True(frame < 60 * 60 * 10, "the script should end within ten minutes of game time");
            runner.BeforeFrame();
            host.Engine.Step(GameDriver.FixedStep);
            // As the headless program does: the date check answers in real time.
            if (runner.waitingForObject) Thread.Sleep(TimeSpan.FromSeconds(GameDriver.FixedStep));
        }

        // Reopen on the files the run left behind.
        host.Restart();
        var game = host.Find<GameManager>("Systems");
        var restaurant = game.dataManager.ConfigSO.Restaurant;
        Assert.Single(restaurant.KitchenDatas);
        Assert.Equal(2, restaurant.KitchenDatas[0].level);
        Assert.Equal(2, restaurant.ElevatorData.level);
        Assert.Equal(2, restaurant.Level);
        Assert.Equal(3, restaurant.ManagerProfiles.Count);
        Assert.All(restaurant.ManagerProfiles, p => Assert.True(p.assign));
        Assert.True(game.kitchenController[0].managerController.hasManager);
        Assert.True(game.elevator.managerController.hasManager);
        Assert.True(game.restaurantController.managerController.hasManager);
        Assert.Contains(1, game.dataManager.DatabaseSO.tutorialCompleted);
    }
}
