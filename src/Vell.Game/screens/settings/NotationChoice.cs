using Vell.Platform;
using Vell.Platform.UI;

namespace Vell.Screens;

/// <summary>The settings' notation buttons: a press chooses that notation; the chosen one cannot be pressed.</summary>
public sealed class NotationChoice : MonoBehaviour
{
    /// <summary>One button per <see cref="NumberNotation.All"/>, in that order.</summary>
    public Button[] buttons = [];

    protected override void OnEnable()
    {
        NumberNotation.changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => NumberNotation.changed -= Refresh;

    public void Choose(Notation notation) => NumberNotation.current = notation;

    void Refresh()
    {
        var current = NumberNotation.current;
        for (int i = 0; i < buttons.Length; i++) buttons[i].interactable = NumberNotation.All[i] != current;
    }
}
