using Vell.Data;

namespace Vell.Model;

/// <summary>
/// The player's cash and diamonds, kept in the player database's record. Every change goes through here, so
/// that a big spend asks for a save and the screens hear one change each time.
/// </summary>
public sealed class Wallet(DatabaseSO database, SaveDecision saves)
{
    public double Cash => database.cash;

    public double Diamonds => database.diamond;

    /// <summary>Raised with the new cash after every change of it.</summary>
    public event Action<double>? CashChanged;

    /// <summary>Raised with the amount after every gain of cash (sales, rewards; not refunds of nothing).</summary>
    public event Action<double>? CashEarned;

    /// <summary>Raised with the new diamonds after every change of them.</summary>
    public event Action<double>? DiamondsChanged;

    public bool CanPay(double price) => price <= database.cash;

    /// <summary>Adds a signed change to the cash; gains also grow the cloud total.</summary>
    public void AddCash(double change)
    {
        if (SaveDecision.IsBigSpend(change, database.cash)) saves.Request();
        database.cash += change;
        CashChanged?.Invoke(database.cash);
        if (change <= 0) return;
        database.CloudUser.SetTotalCash(change);
        CashEarned?.Invoke(change);
    }

    /// <summary>Adds a signed change to the diamonds.</summary>
    public void AddDiamonds(double change)
    {
        if (SaveDecision.IsBigSpend(change, database.diamond)) saves.Request();
        database.diamond += change;
        DiamondsChanged?.Invoke(database.diamond);
    }
}
