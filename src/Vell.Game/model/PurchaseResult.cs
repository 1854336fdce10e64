namespace Vell.Model;

/// <summary>Why an upgrade was or was not bought.</summary>
public enum UpgradeOutcome { Bought, AtLastLevel, PastLastLevel, NotEnoughCash }

/// <summary>What one upgrade purchase did: the levels bought, the cash paid and the milestone diamonds earned.</summary>
public readonly record struct UpgradeResult(UpgradeOutcome Outcome, int Levels, double Price, int Diamonds)
{
    public bool Bought => Outcome == UpgradeOutcome.Bought;

    public static UpgradeResult Refused(UpgradeOutcome outcome, double price = 0) => new(outcome, 0, price, 0);
}
