using System.Globalization;

namespace Vell.Balance;

/// <summary>One self-rewriting terminal line: game time done, game hours per real second, the latest milestone.</summary>
public sealed class ProgressBar(TextWriter terminal)
{
    const int Width = 30;

    public void Show(string run, Progress p)
    {
        double share = Math.Clamp(p.done / p.total, 0, 1);
        int filled = (int)Math.Round(share * Width);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"\r{run} [{new string('#', filled)}{new string('-', Width - filled)}] {p.done.TotalHours,5:0.00}/{p.total.TotalHours:0.##} h  {p.gameHoursPerRealSecond,5:0.00} game h/s  {p.milestone ?? "-"}");
        terminal.Write(line.PadRight(110));
        terminal.Flush();
    }

    public void Done() => terminal.WriteLine();
}
