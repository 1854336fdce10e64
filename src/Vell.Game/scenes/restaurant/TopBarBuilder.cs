using Vell.Platform;
using static SceneKit;

/// <summary>The main screen's top bar: cash, diamonds and idle income per second.</summary>
static class TopBarBuilder
{
    public static void Build(GameManager gameManager)
    {
        var canvas = new GameObject("Canvas");
        var bar = Node("TopBar", canvas.transform);
        gameManager.mainScreenCash = Label("CashText", bar.transform, 0, 0, 0.5f, Palette.Brown);
        gameManager.mainScreenDiamond = Label("DiamondText", bar.transform, 0, 0, 0.5f, Palette.Brown);
        gameManager.idleCashText = Label("IdleCashText", bar.transform, 0, 0, 0.34f, Palette.Brown);
    }
}
