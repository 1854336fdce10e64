using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Services;

/// <summary>A card's value line, worked out again each time the shop opens (the cash bundles grow with the restaurant).</summary>
public sealed class ShopCardValue : MonoBehaviour
{
    public Text text = null!;
    public Func<string?> value = () => null;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (value() is { } shown) text.text = shown;
    }
}
