using System.CommandLine;
using Vell.Desktop.Hosting;

var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for saves, preferences and logs (default: the per-user application data folder)." };
var headless = new Option<bool>("--headless") { Description = "Run the same game loop with no window, at a fixed 60 frames per second of game time, as fast as possible." };
var frames = new Option<int?>("--frames") { Description = "Quit normally (saving as on close) after N frames." };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame before quitting (windowed runs)." };
var realtime = new Option<bool>("--realtime") { Description = "With --headless: step at real-time pace, as a window does." };
var script = new Option<FileInfo?>("--script") { Description = "Drive the game with a script: click PATH, key escape, wait SECONDS, clock +SECONDS, screenshot PATH, quit." };

frames.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int?>() is < 0) result.AddError("--frames must be 0 or more.");
});
script.Validators.Add(result =>
{
    if (result.GetValueOrDefault<FileInfo?>() is { Exists: false } f) result.AddError($"Script file not found: {f.FullName}");
});

var root = new RootCommand("Vell: an idle restaurant game.") { dataDir, headless, realtime, frames, screenshot, script };
root.SetAction(parse => GameRun.Run(new RunOptions
{
    DataDir = parse.GetValue(dataDir)?.FullName,
    Headless = parse.GetValue(headless),
    Frames = parse.GetValue(frames),
    Screenshot = parse.GetValue(screenshot)?.FullName,
    Script = parse.GetValue(script)?.FullName,
    Realtime = parse.GetValue(realtime),
}));
return root.Parse(args).Invoke();
