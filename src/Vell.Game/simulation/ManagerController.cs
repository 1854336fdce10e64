using System.Collections;
using Vell.Data;
using Vell.Model;
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;

namespace Vell.Simulation;

/// <summary>
/// The manager slot of one station. A seated manager keeps the station looping and carries one timed skill:
/// ready, then boosting for its duration, then cooling down, then ready again. The phase lives in the
/// manager's saved profile, so it survives a restart and is caught up from <c>lastActive</c> at assignment.
/// </summary>
public sealed class ManagerController : MonoBehaviour
{
    public ManagerProfile? managerProfile;

    /// <summary>The station this slot seats managers for; bound when the station opens.</summary>
    public Station? station;

    bool unboundHasManager;

    /// <summary>A manager is seated (kept by the station, which the idle income reads).</summary>
    public bool hasManager
    {
        get => station?.HasManager ?? unboundHasManager;
        set
        {
            if (station is not null) station.HasManager = value;
            else unboundHasManager = value;
        }
    }

    /// <summary>The station's start-working operation, set by the station at its initialization.</summary>
    public Action? managerAssign;

    public BoostController boostController = null!;
    public Coroutine? cooldown;
    public Coroutine? boosting;

    // One wait object serves every step of both timers.
    readonly WaitForSeconds waitForSeconds = new(1f);

    public SoundManagerSO? soundManagerSO;
    public GameManager gameManager = null!;

    Formulas gameProcess => gameManager.model.Formulas;

    public Text? timeText;
    public Image? skillSprite;
    public GameObject? activeButton;
    public GameObject? emptyManager;
    public GameObject? targetManager;
    public GameObject? boostEffect;
    public Figure? skeletonGraphic;

    /// <summary>Seats <see cref="managerProfile"/> (stored by the caller), resumes its phase, starts the station.</summary>
    public void ManagerAssign()
    {
        var profile = managerProfile ?? throw new InvalidOperationException("managerProfile is null.");
        hasManager = true;
        emptyManager?.SetActive(false);
        targetManager?.SetActive(true);

        if (skeletonGraphic is not null)
        {
            // A master keeps whichever skin the figure showed before.
            string? skin = profile.experience switch
            {
                Experience.Junior => "Manager01",
                Experience.Senior => "Manager02",
                Experience.Expert => "Manager03",
                _ => null,
            };
            if (skin is not null) skeletonGraphic.SetSkin(skin);
            skeletonGraphic.SetToSetupPose();
        }
        if (skillSprite is not null) skillSprite.sprite = gameProcess.GetManagerSkillSprite(profile.skill, true) ?? "";

        // A clock set back is no time passed: a skill must not last longer than it was given.
        int elapsed = Math.Max(0, GameUtilities.DateTime.Offline(profile.lastActive));
        int duration = gameProcess.GetManagerSkillDuration(profile.experience, profile.skill);
        int cooldownLength = gameProcess.GetManagerSkillCooldown(profile.experience, profile.skill);

        // A phase saved with nothing left (quit at its last second) has run out: it resolves as one that ran
        // out while away, never waits for a timer that will not come.
        bool ranOut = profile.remainingTime < 1;
        if (profile.state == ManagerState.Cooldown)
        {
            profile.remainingTime = ranOut ? 0 : cooldownLength - elapsed;
            if (profile.remainingTime < 1) BecomeReady(profile);
            else StartCooldown();
        }
        if (profile.state == ManagerState.Boosting)
        {
            int left = ranOut ? Math.Min(0, duration - elapsed) : duration - elapsed;
            if (left >= 1)
            {
                profile.remainingTime = left;
                ActiveSkill();
                StartBoosting();
            }
            else
            {
                // The skill ran out while away; the cooldown has been running since it ended, and that moment
                // is the new phase's start, so a later load counts the cooldown from it, not from the skill's start.
                profile.state = ManagerState.Cooldown;
                profile.lastActive = LocalDateText.Print(Clock.Now.AddSeconds(left));
                profile.remainingTime = cooldownLength + left;
                if (profile.remainingTime < 1) BecomeReady(profile);
                else StartCooldown();
            }
        }
        activeButton?.SetActive(profile.state == ManagerState.Ready);
        managerAssign?.Invoke();
    }

    /// <summary>Empties the slot; a running skill ends at once and its full cooldown starts now.</summary>
    public void ManagerUnassign()
    {
        hasManager = false;
        boostController.Refresh();
        emptyManager?.SetActive(true);
        boostEffect?.SetActive(false);
        targetManager?.SetActive(false);
        StopTimers();
        var profile = managerProfile;
        if (profile is not null)
        {
            if (profile.state == ManagerState.Boosting)
            {
                profile.state = ManagerState.Cooldown;
                profile.lastActive = Now();
                profile.remainingTime = gameProcess.GetManagerSkillCooldown(profile.experience, profile.skill);
            }
            if (profile.skill == ManagerSkill.UpgradeCost) RaiseCashChange();
        }
        SetTimeText("");
        managerProfile = null;
    }

    /// <summary>Starts the skill of a ready manager.</summary>
    public void ManagerActivate()
    {
        var profile = managerProfile;
        // A second activation would run two countdowns at once.
        if (!hasManager || profile is null || profile.state != ManagerState.Ready) return;
        activeButton?.SetActive(false);
        profile.state = ManagerState.Boosting;
        profile.lastActive = Now();
        profile.remainingTime = gameProcess.GetManagerSkillDuration(profile.experience, profile.skill);
        ActiveSkill();
        soundManagerSO?.RequestPlay(SoundManagerSO.AudioType.Boost);
        StartBoosting();
    }

    /// <summary>Writes the skill's value into the station's multiplier holder.</summary>
    public void ActiveSkill()
    {
        var profile = managerProfile!;
        int value = gameProcess.GetManagerSkillEffective(profile.experience, profile.skill);
        switch (profile.skill)
        {
            case ManagerSkill.UpgradeCost:
                boostController.upgradeCostReduced = value;
                RaiseCashChange();
                break;
            case ManagerSkill.WalkingSpeed: boostController.walkingSpeedBoost = value; break;
            case ManagerSkill.CookingSpeed: boostController.cookingSpeedBoost = value; break;
            case ManagerSkill.LoadingSpeed: boostController.loadingSpeedBoost = value; break;
            case ManagerSkill.MovementSpeed: boostController.movementSpeedBoost = value; break;
            case ManagerSkill.LoadExpansion: boostController.loadExpansionBoost = value; break;
        }
    }

    /// <summary>The skill phase: counts down once a second, then hands over to the cooldown.</summary>
    public IEnumerator Boosting()
    {
        var profile = managerProfile!;
        boostEffect?.SetActive(true);
        while (true)
        {
            if (profile.remainingTime < 1)
            {
                boostController.Refresh();
                profile.state = ManagerState.Cooldown;
                profile.lastActive = Now();
                profile.remainingTime = gameProcess.GetManagerSkillCooldown(profile.experience, profile.skill);
                if (profile.skill == ManagerSkill.UpgradeCost) RaiseCashChange();
                boosting = null;
                StartCooldown();
                yield break;
            }
            SetTimeText(GameUtilities.DateTime.Convert(profile.remainingTime));
            yield return waitForSeconds;
            if (profile.remainingTime > 0) profile.remainingTime--;
        }
    }

    /// <summary>The cooldown phase: counts down once a second, then the manager is ready.</summary>
    public IEnumerator Cooldown()
    {
        var profile = managerProfile!;
        boostEffect?.SetActive(false);
        while (true)
        {
            if (profile.remainingTime < 1)
            {
                activeButton?.SetActive(true);
                profile.state = ManagerState.Ready;
                SetTimeText("");
                cooldown = null;
                yield break;
            }
            SetTimeText(GameUtilities.DateTime.Convert(profile.remainingTime));
            yield return waitForSeconds;
            if (profile.remainingTime > 0) profile.remainingTime--;
        }
    }

    void StartBoosting() => boosting = StartCoroutine(Boosting());

    void StartCooldown() => cooldown = StartCoroutine(Cooldown());

    void StopTimers()
    {
        if (cooldown is not null) { StopCoroutine(cooldown); cooldown = null; }
        if (boosting is not null) { StopCoroutine(boosting); boosting = null; }
    }

    static void BecomeReady(ManagerProfile profile)
    {
        profile.remainingTime = 0;
        profile.state = ManagerState.Ready;
    }

    // Prices and affordability marks depend on the cut of an upgrade-cost skill.
    void RaiseCashChange() => gameManager.onCashChange?.Invoke(gameManager.model.Wallet.Cash);

    void SetTimeText(string text)
    {
        if (timeText is not null) timeText.text = text;
    }

    static string Now() => LocalDateText.Now();
}
