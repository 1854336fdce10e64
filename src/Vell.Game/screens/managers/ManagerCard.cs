/*
 * Draws a manager's profile onto a card's images and texts. Show does the whole card: Formulas
 * supplies sprites, colours, duration and effect for the grade and skill, and the two switch
 * methods pick the matching localized entries from ManagerTable. SetSkillIcon can also be called
 * alone to relight the icon without redrawing the rest. The image, text and event references must
 * be set before Show runs; only the avatar frame may be missing.
 */
using System.Globalization;
using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;
using Colors = Vell.Platform.UI.Palette;
using Vell.Model;

namespace Vell.Screens;

/// <summary>
/// The face of a manager as rows, the sell dialog and the overview show it: avatar, grade, skill icon, what
/// the skill does and how long it lasts. The texts are localized with the card as their argument source.
/// </summary>
public sealed class ManagerCard : MonoBehaviour
{
    public Image avatarImage = null!;
    public Image? avatarFrame;
    public Image skillImage = null!;
    public Text experience = null!;
    public LocalizeStringEvent duration = null!;
    public LocalizeStringEvent effective = null!;

    public LocalizedString LocalizeJunior = ManagerTable.Entry("Junior");
    public LocalizedString LocalizeSenior = ManagerTable.Entry("Senior");
    public LocalizedString LocalizeExpert = ManagerTable.Entry("Expert");
    public LocalizedString LocalizeMaster = ManagerTable.Entry("Master");
    public LocalizedString LocalizeUpgradeCost = ManagerTable.Entry("UpgradeCost");
    public LocalizedString LocalizeWalkingSpeed = ManagerTable.Entry("WalkingSpeed");
    public LocalizedString LocalizeCookingSpeed = ManagerTable.Entry("CookingSpeed");
    public LocalizedString LocalizeLoadingSpeed = ManagerTable.Entry("LoadingSpeed");
    public LocalizedString LocalizeMovementSpeed = ManagerTable.Entry("MovementSpeed");
    public LocalizedString LocalizeLoadExpansion = ManagerTable.Entry("LoadExpansion");

    /// <summary>
    /// Both values are finished text, filled by Show before the localized patterns receive the card
    /// as their argument.
    /// </summary>
    public string DurationValue { get; set; } = "";
    public string EffectiveValue { get; set; } = "";

    /// <summary>Draws <paramref name="profile"/>; the skill icon is lit while the manager is ready.</summary>
    public void Show(ManagerProfile profile, Formulas gameProcess)
    {
        var grade = profile.experience;
        avatarImage.sprite = gameProcess.GetManagerAvatarSprite(grade);
        if (avatarFrame is not null) avatarFrame.color = gameProcess.GetManagerBorderColor(grade);
        SetSkillIcon(profile, gameProcess, profile.state == ManagerState.Ready);
        // The grade is resolved to a plain string here, while duration and effect go through
        // localize events.
        experience.text = GradeString(grade).GetLocalizedString();
        experience.color = gameProcess.GetManagerTextColor(grade);
        experience.outline = true;
        experience.outlineColor = gameProcess.GetManagerBorderColor(grade);
        // Must come before the two assignments to the events below, which render from these
        // values.
        DurationValue = GameUtilities.DateTime.Convert(gameProcess.GetManagerSkillDuration(grade, profile.skill));
        EffectiveValue = gameProcess.GetManagerSkillEffective(grade, profile.skill).ToString(CultureInfo.CurrentCulture);
        duration.SetArguments(this);
        // The arguments are set on a clone, so the card's own entry stays as it was, and before
        // the reference is handed over, so the pattern has its values when it renders.
        var skillText = SkillString(profile.skill).Clone();
        skillText.Arguments = [this];
        effective.StringReference = skillText;
    }

    /// <summary>
    /// The caller decides on lit; Show passes true only in the Ready state. A white tint leaves the
    /// sprite's own colours unchanged.
    /// </summary>
    public void SetSkillIcon(ManagerProfile profile, Formulas gameProcess, bool lit)
    {
        skillImage.sprite = gameProcess.GetManagerSkillSprite(profile.skill, lit);
        skillImage.color = Colors.white;
    }

    /// <summary>
    /// Any grade not named here reads as Master, so a new grade needs its own arm to get its own
    /// text.
    /// </summary>
    LocalizedString GradeString(Experience grade) => grade switch
    {
        Experience.Junior => LocalizeJunior,
        Experience.Senior => LocalizeSenior,
        Experience.Expert => LocalizeExpert,
        _ => LocalizeMaster,
    };

    /// <summary>
    /// LoadExpansion is the fallback: a skill added to the enum would show that text until it gets
    /// an arm.
    /// </summary>
    LocalizedString SkillString(ManagerSkill skill) => skill switch
    {
        ManagerSkill.UpgradeCost => LocalizeUpgradeCost,
        ManagerSkill.WalkingSpeed => LocalizeWalkingSpeed,
        ManagerSkill.CookingSpeed => LocalizeCookingSpeed,
        ManagerSkill.LoadingSpeed => LocalizeLoadingSpeed,
        ManagerSkill.MovementSpeed => LocalizeMovementSpeed,
        _ => LocalizeLoadExpansion,
    };
}

/// <summary>Where the manager and overview texts live.</summary>
public static class ManagerTable
{
    /// <summary>
    /// Every key passed to Entry is looked up in this table, the card's grades and skills included.
    /// </summary>
    public const string Name = "Managers";

    public static LocalizedString Entry(string key) => new(Name, key);
}
