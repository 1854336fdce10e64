// Save files and the designer data name these types without a namespace, so they stay in the global one.
#pragma warning disable CA1050
// Authored tables shared by every restaurant (value records). Pictures are sprite ids.

public struct Barrier
{
    /// <summary>
    /// The authored length only; the time left on a running unlock lives in
    /// BarrierData.unlockRemaining, because this table is never saved.
    /// </summary>
    public int unlockDuration;
    public int diamondToUnlock;
    public int reduceProcessTime;
}

public struct BoostConfig
{
    public int boostIncomeDuration;
    public int boostIncomeEffective;
    public int boostIncomeMaxDuration;
    public int onlineBoostEffective;
    public int offlineBoostEffective;
}

public struct SkillRateConfig
{
    public int rate;
    public ManagerSkill skill;
    public string enableSprite;
    public string disableSprite;
}

/// <summary>
/// Skill and experience together tell the rows apart, so one skill can differ by manager grade.
/// </summary>
public struct SkillEffectiveConfig
{
    public int effective;
    public int cooldown;
    public int remaining;
    public ManagerSkill skill;
    public Experience experience;
}
