using Vell.Platform;
using Vell.Platform.Services.OnlineTime;

namespace Vell.Cloud;

/// <summary>Keeps the time service's stand-in running while the persistent scene lives, when the
/// configuration names it; it reads the run's clock.</summary>
public sealed class TimeServiceHost : MonoBehaviour
{
    public required TimeSettings settings;

    protected override void Awake()
    {
        if (settings.usesStandIn) TimeService.StartStandIn(Clock.Source, settings.standIn);
    }

    protected override void OnDestroy() => TimeService.StopStandIn();
}
