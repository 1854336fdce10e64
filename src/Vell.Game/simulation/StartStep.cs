using Vell.Platform;

namespace Vell.Simulation;

/// <summary>One step of a restaurant's start that must not take the others down with it.</summary>
public static class StartStep
{
    /// <summary>Runs the step; a failure is logged with the step's name and the start goes on.</summary>
    public static void Run(string name, Action step)
    {
        try { step(); }
        catch (Exception e)
        {
            Debug.LogError($"Starting {name} failed; the rest of the restaurant starts without it: {e}");
        }
    }
}
