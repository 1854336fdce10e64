using Vell.Data;
using Vell.Platform;
using Random = Vell.Platform.Random;

namespace Vell.Model;

public sealed partial class Formulas
{
    /// <summary>
    /// A new manager for <paramref name="location"/>: experience drawn over <c>experienceRate</c> (skipping
    /// the junior grade with <paramref name="noJunior"/>), skill drawn over <c>skillRate</c> until the
    /// location allows it.
    /// </summary>
    public ManagerProfile GetManagerProfile(Location location, double price, bool noJunior)
    {
        var profile = new ManagerProfile { price = price, location = location };

        var grades = ConfigSO.experienceRate;
        int first = noJunior ? 1 : 0;
        int index = Draw(grades.Length, first, i => grades[i].rate);
        if (index >= 0) profile.experience = grades[index].experience;

        var skills = ConfigSO.SharedSO.skillRate;
        if (!CanDrawAllowedSkill(skills, location, profile.skill))
            throw new InvalidOperationException($"No drawable manager skill is allowed for {location}.");
        do
        {
            index = Draw(skills.Length, 0, i => skills[i].rate);
            if (index >= 0) profile.skill = skills[index].skill;
        }
        while (!IsAllowed(location, profile.skill));
        return profile;
    }

    /// <summary>
    /// The weighted walk as the game has always done it: x in [0, total), subtract each weight in turn and
    /// stop at the first entry where x is at or below 0. A draw of 0 already stops at the first entry, so the
    /// first entry wins one outcome more than its weight and the last one fewer. -1 when the walk ends.
    /// </summary>
    static int Draw(int count, int first, Func<int, int> weight)
    {
        int total = 0;
        for (int i = first; i < count; i++) total += weight(i);
        int x = Random.Range(0, total);
        for (int i = first; i < count; i++)
        {
            x -= weight(i);
            if (x <= 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Whether redrawing can ever end: some entry the walk can stop at (the first, or one with weight) has an
    /// allowed skill, or the walk cannot stop at all and the starting skill is allowed. Without this a bad
    /// table would hang the game.
    /// </summary>
    static bool CanDrawAllowedSkill(SkillRateConfig[] skills, Location location, ManagerSkill start)
    {
        if (skills.Length == 0) return IsAllowed(location, start);
        for (int i = 0; i < skills.Length; i++)
            if ((i == 0 || skills[i].rate > 0) && IsAllowed(location, skills[i].skill)) return true;
        return false;
    }

    static bool IsAllowed(Location location, ManagerSkill skill) => location switch
    {
        Location.Kitchen => skill is ManagerSkill.UpgradeCost or ManagerSkill.WalkingSpeed or ManagerSkill.CookingSpeed,
        Location.Elevator => skill is ManagerSkill.UpgradeCost or ManagerSkill.LoadingSpeed or ManagerSkill.MovementSpeed or ManagerSkill.LoadExpansion,
        Location.Restaurant => skill is ManagerSkill.UpgradeCost or ManagerSkill.WalkingSpeed or ManagerSkill.LoadingSpeed or ManagerSkill.LoadExpansion,
        _ => true,
    };

    public int GetManagerSkillDuration(Experience experience, ManagerSkill skill) => SkillEntry(experience, skill)?.remaining ?? 0;

    public int GetManagerSkillCooldown(Experience experience, ManagerSkill skill) => SkillEntry(experience, skill)?.cooldown ?? 0;

    public int GetManagerSkillEffective(Experience experience, ManagerSkill skill) => SkillEntry(experience, skill)?.effective ?? 0;

    public Color GetManagerTextColor(Experience experience) => GradeEntry(experience)?.textColor ?? default;

    public Color GetManagerBorderColor(Experience experience) => GradeEntry(experience)?.borderColor ?? default;

    /// <summary>The grade's avatar sprite id; null when no grade matches.</summary>
    public string? GetManagerAvatarSprite(Experience experience) => GradeEntry(experience)?.avatar;

    /// <summary>The skill's icon sprite id: enabled when <paramref name="value"/> is true, else disabled.</summary>
    public string? GetManagerSkillSprite(ManagerSkill skill, bool value)
    {
        foreach (var entry in ConfigSO.SharedSO.skillRate)
            if (entry.skill == skill) return value ? entry.enableSprite : entry.disableSprite;
        return null;
    }

    SkillEffectiveConfig? SkillEntry(Experience experience, ManagerSkill skill)
    {
        foreach (var entry in ConfigSO.SharedSO.skillEffective)
            if (entry.experience == experience && entry.skill == skill) return entry;
        return null;
    }

    ExperienceRateConfig? GradeEntry(Experience experience)
    {
        foreach (var entry in ConfigSO.experienceRate)
            if (entry.experience == experience) return entry;
        return null;
    }
}
