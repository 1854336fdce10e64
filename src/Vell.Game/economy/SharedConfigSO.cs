using Vell.Platform;

namespace Vell.Data;

/// <summary>The tables every restaurant shares: barriers, boost constants, manager skills. Authored; never saved.</summary>
public class SharedConfigSO : ScriptableObject
{
    /// <summary>The barrier that blocks a restaurant with n floors is element n / barrierStep − 1.</summary>
    public Barrier[] barrier = [];
    public BoostConfig BoostConfig;
    public SkillRateConfig[] skillRate = [];
    public SkillEffectiveConfig[] skillEffective = [];
}
