namespace Vell.Platform;

/// <summary>Random numbers from the current run's seedable source.</summary>
public static class Random
{
    public static System.Random Source
    {
        get => RunState.Current.random;
        set => RunState.Current.random = value;
    }

    /// <summary>An integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    public static float value => (float)Source.NextDouble();
}
