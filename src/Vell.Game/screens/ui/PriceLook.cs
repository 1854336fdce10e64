using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>
/// A diamond price button that looks as affordable as it is: deep diamond blue while the wallet pays it, grey and
/// flat while it does not, following the balance while shown.
/// </summary>
public sealed class PriceLook : MonoBehaviour
{
    public double price;
    public Func<double> balance = () => 0;
    bool? shown;

    protected override void OnEnable()
    {
        shown = null;
        Update();
    }

    protected override void Update()
    {
        bool affordable = price <= balance();
        if (shown == affordable) return;
        shown = affordable;
        if (GetComponent<Image>() is { } image) PopupKit.SetPriceLook(image, affordable, Palette.diamondFill);
    }
}
