/*
 * Turns the command line into one RunOptions record and hands it to GameRun.Run, which plays the
 * whole game before returning. Options are declared first, then given validators, then gathered
 * under the root command. Parsing runs the validators, and an error from one of them keeps the
 * action from starting, so no data folder or window is created for a bad value.
 */
using System.CommandLine;
using Vell.Desktop.Hosting;
using Vell.Desktop.Window;

var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: the per-user application data folder)." };
var headless = new Option<bool>("--headless") { Description = "Run the same game loop with no window, at a fixed 60 frames per second of game time, as fast as possible." };
var frames = new Option<int?>("--frames") { Description = "Quit normally (saving as on close) after N frames." };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame before quitting (windowed runs)." };
var realtime = new Option<bool>("--realtime") { Description = "With --headless: step at real-time pace, as a window does." };
var benchWindow = new Option<int?>("--bench-window") { Description = "Measure the windowed game uncapped on a 30-floor restaurant: N frames with nothing open, then N with an upgrade popup open." };
var windowSize = new Option<string?>("--window-size") { Description = "Open the window at WIDTHxHEIGHT pixels (default 540x960)." };
var fpsCap = new Option<int?>("--fps-cap") { Description = "Cap the frame rate while the window is focused: 30, 60 or 0 for uncapped (kept for later runs)." };
var script = new Option<FileInfo?>("--script") { Description = "Drive the game with a script: click PATH, hover PATH, type PATH TEXT, key NAME, scroll NOTCHES, wait SECONDS, waitfor PATH, clock +SECONDS, screenshot PATH, quit." };

// An absent option yields null, which fails the "is < 1" pattern and so passes.
benchWindow.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int?>() is < 1) result.AddError("--bench-window must be 1 or more.");
});
// Parse also refuses a side under 180, so 100x900 is an error here although its form is right.
windowSize.Validators.Add(result =>
{
    if (result.GetValueOrDefault<string?>() is { } text && WindowSize.Parse(text) is null) result.AddError("--window-size takes WIDTHxHEIGHT, e.g. 1920x1080.");
});
// Zero is a real value meaning uncapped; only null, the absent option, skips the check.
fpsCap.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int?>() is { } cap && !Vell.Platform.UI.DisplaySettings.IsValidFrameRateCap(cap)) result.AddError("--fps-cap takes 30, 60 or 0 (uncapped).");
});
// Zero is allowed: the game boots, steps no frame, then shuts down and saves.
frames.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int?>() is < 0) result.AddError("--frames must be 0 or more.");
});
script.Validators.Add(result =>
{
    if (result.GetValueOrDefault<FileInfo?>() is { Exists: false } f) result.AddError($"Script file not found: {f.FullName}");
});

// An option must be listed here to be recognised, and copied into RunOptions below to have an
// effect.
var root = new RootCommand("Vell: an idle restaurant game.") { dataDir, headless, realtime, frames, screenshot, script, benchWindow, windowSize, fpsCap };
root.SetAction(parse => GameRun.Run(new RunOptions
{
    DataDir = parse.GetValue(dataDir)?.FullName,
    Headless = parse.GetValue(headless),
    Frames = parse.GetValue(frames),
    Screenshot = parse.GetValue(screenshot)?.FullName,
    Script = parse.GetValue(script)?.FullName,
    Realtime = parse.GetValue(realtime),
    BenchWindow = parse.GetValue(benchWindow),
    FrameRateCap = parse.GetValue(fpsCap),
    WindowSize = parse.GetValue(windowSize) is { } size ? WindowSize.Parse(size) : null,
}));
// The result of GameRun.Run becomes the process exit code: 0 normally, 1 after a script error, 2
// for a refused run.
return root.Parse(args).Invoke();
