/*
 * Swaps the current culture on construction and puts the earlier one back on Dispose, so each
 * scope needs disposing.
 */
using System.Globalization;

namespace Vell.Game.Tests.Economy;

/// <summary>Pins the current culture for one test.</summary>
public sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the old culture.
    /// </summary>
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = previous;
}
