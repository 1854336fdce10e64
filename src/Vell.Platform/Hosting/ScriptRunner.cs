using System.Globalization;

namespace Vell.Platform.Hosting;

/// <summary>
/// Runs a small text script, one command a line, between frames: click PATH, hover PATH, type PATH TEXT, key NAME, scroll NOTCHES,
/// wait SECONDS, waitfor PATH, clock +SECONDS or -SECONDS, screenshot PATH, quit. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<(int line, string[] words)> commands = new();
    GameDriver driver;
    readonly Action<string>? screenshot;
    int next;
    double waitUntil = double.NegativeInfinity;
    string? waitingFor;
    double lastTime;

    /// <summary>How long <c>waitfor</c> waits for its object, in game seconds.</summary>
    public const double WaitForLimit = 30;

    /// <summary>
    /// A <c>waitfor</c> is pending. What it waits for may hang on a network answer, which comes in real time:
    /// a host that steps faster than real time paces its frames to real time meanwhile.
    /// </summary>
    public bool waitingForObject => waitingFor is not null;

    public ScriptRunner(string text, GameDriver driver, Action<string>? screenshot)
    {
        this.driver = driver;
        this.screenshot = screenshot;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Validate(i + 1, words);
            commands.Add((i + 1, words));
        }
    }

    public static ScriptRunner FromFile(string path, GameDriver driver, Action<string>? screenshot) =>
        new(File.ReadAllText(path), driver, screenshot);

    /// <summary>
    /// Goes on in a fresh run of the game (a restart): a pending wait keeps the game time it had left, a
    /// <c>waitfor</c> its whole limit again.
    /// </summary>
    public void Attach(GameDriver next)
    {
        driver = next;
        // The new run's game time starts again from zero.
        if (waitingFor is not null) waitUntil = Time.time + WaitForLimit;
        else if (double.IsFinite(waitUntil)) waitUntil = Time.time + Math.Max(0, waitUntil - lastTime);
    }

    public bool finished => next >= commands.Count && waitingFor is null;

    /// <summary>Carries out every command due before the coming frame; a wait holds the rest back.</summary>
    public void BeforeFrame()
    {
        lastTime = Time.time;
        if (waitingFor is not null)
        {
            if (SceneManager.Find(waitingFor) is not { activeInHierarchy: true })
            {
                if (Time.time < waitUntil - 1e-6) return;
                throw new ScriptException($"script line {commands[next - 1].line}: waitfor {waitingFor}: not shown within {WaitForLimit} s.");
            }
            waitingFor = null;
        }
        else if (Time.time < waitUntil - 1e-6) return;
        while (next < commands.Count)
        {
            var (line, words) = commands[next++];
            try
            {
                if (Execute(words)) return;
            }
            catch (ScriptException e)
            {
                throw new ScriptException($"script line {line}: {e.Message}");
            }
        }
    }

    /// <summary>Returns true when the command waits for game time to pass.</summary>
    bool Execute(string[] words)
    {
        string arg = words.Length > 1 ? words[1] : "";
        switch (words[0])
        {
            case "click":
                driver.Click(arg);
                return false;
            case "key":
                for (int i = 0, n = Times(arg, out var key); i < n; i++) driver.PressKey(key);
                return false;
            case "pad":
                for (int i = 0, n = Times(arg, out var button); i < n; i++) driver.PressPad(button);
                return false;
            case "hover":
                driver.Hover(arg);
                return false;
            case "type":
                var typed = arg.Split(' ', 2);
                driver.Type(typed[0], typed[1]);
                return false;
            case "scroll":
                driver.Scroll(int.Parse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
                return false;
            case "wait":
                waitUntil = Time.time + ParseSeconds(arg);
                return true;
            case "waitfor":
                if (SceneManager.Find(arg) is { activeInHierarchy: true }) return false;
                waitingFor = arg;
                waitUntil = Time.time + WaitForLimit;
                return true;
            case "clock":
                double by = ParseSeconds(arg[1..]);
                driver.MoveClock(TimeSpan.FromSeconds(arg[0] == '-' ? -by : by));
                return false;
            case "screenshot":
                if (screenshot is null) Debug.LogWarning($"screenshot {arg}: no window in this run; skipped.");
                else screenshot(arg);
                return false;
            case "quit":
                Application.Quit();
                next = commands.Count;
                return true;
            default:
                throw new ScriptException($"unknown command '{words[0]}'.");
        }
    }

    const int MaxTimes = 999;

    static string Name(string arg) => arg.Split(' ', 2)[0];

    // "tab" once, "tab 5" five times; 0 for a count that is not a whole number from 1 to MaxTimes.
    static int Times(string arg, out string name)
    {
        var parts = arg.Split(' ', 2, StringSplitOptions.TrimEntries);
        name = parts[0];
        if (parts.Length == 1) return 1;
        return int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= MaxTimes ? n : 0;
    }

    static void Validate(int line, string[] words)
    {
        string arg = words.Length > 1 ? words[1] : "";
        string? problem = words[0] switch
        {
            "click" or "hover" or "screenshot" or "waitfor" when arg.Length == 0 => $"{words[0]} needs a path.",
            "type" when arg.Split(' ', 2) is not [{ Length: > 0 }, { Length: > 0 }] => "type needs a path and the text to type.",
            "key" or "pad" when Times(arg, out _) == 0 => $"{words[0]} takes a name and, if pressed more than once, how many times (1 to {MaxTimes}).",
            "key" when !Input.Keyboard.IsKnown(Name(arg)) => $"key needs one of: {string.Join(", ", Input.Keyboard.Names)}.",
            "pad" when !Input.Gamepad.IsKnown(Name(arg)) => $"pad needs one of: {string.Join(", ", Input.Gamepad.Names)}.",
            "scroll" when !int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) => "scroll needs a whole number of notches (negative: upwards).",
            "wait" when !TryParseSeconds(arg, out _) => "wait needs a number of seconds.",
            "clock" when arg.Length < 2 || arg[0] is not ('+' or '-') || !TryParseSeconds(arg[1..], out _) => "clock needs +SECONDS or -SECONDS.",
            "quit" when arg.Length > 0 => "quit takes nothing.",
            "click" or "hover" or "type" or "screenshot" or "key" or "pad" or "scroll" or "wait" or "waitfor" or "clock" or "quit" => null,
            _ => $"unknown command '{words[0]}'.",
        };
        if (problem is not null) throw new ScriptException($"script line {line}: {problem}");
    }

    static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds);

    static double ParseSeconds(string text) =>
        TryParseSeconds(text, out var s) ? s : throw new ScriptException($"'{text}' is not a number of seconds.");
}
