using Vell.Platform;
using Vell.Platform.Localization;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>Shows a localized binding's text in a text widget; every copy of a template wires its own.</summary>
public sealed class LocalizedLabel : MonoBehaviour
{
    public Text text = null!;
    public LocalizeStringEvent binding = null!;

    protected override void Awake() => binding.OnUpdateString += Show;

    protected override void OnEnable() => binding.RefreshString();

    protected override void OnDestroy() => binding.OnUpdateString -= Show;

    void Show(string value) => text.text = value;
}
