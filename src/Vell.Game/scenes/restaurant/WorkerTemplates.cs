/*
 * Builds inactive-looking prototypes under a given parent: a node or panel, its figure or label,
 * and the controller component that drives it. The chef and waiter figures start in a looping rest
 * motion, and the waiter and sale label hand their text to their controller, so that it can write
 * amounts without searching the hierarchy.
 */
using Vell.Platform;
using Vell.Platform.Rendering;
using Vell.Platform.UI;
using static Vell.Scenes.SceneKit;

namespace Vell.Scenes;

/// <summary>The templates of the building's moving figures and of the sale label.</summary>
static class WorkerTemplates
{
    public const float FigureHeight = 1.25f;

    public static GameObject Chef(Transform templates)
    {
        var chef = Node("Chef", templates);
        WorldFigure("Figure", chef.transform, FigureKind.Chef, "Chef", FigureHeight).Play(WorkerMotion.Rest, loop: true);
        chef.AddComponent<TransporterController>().movement = 1f;
        return chef;
    }

    public static GameObject Waiter(Transform templates)
    {
        var waiter = Node("Waiter", templates);
        WorldFigure("Figure", waiter.transform, FigureKind.Waiter, "Waiter", FigureHeight).Play(WorkerMotion.Rest, loop: true);
        var controller = waiter.AddComponent<WaiterController>();
        controller.movement = 1f;
        // Starting at -0.6 with a width of 1.2, the bubble is centred on the waiter, with its y at
        // figure height.
        var bubble = Panel("Bubble", waiter.transform, -0.6f, FigureHeight, 1.2f, 0.4f);
        controller.cashText = Label("Load", bubble.transform, 0.6f, 0.2f, 1.2f, 0.4f, 28f, Palette.brown);
        controller.cashText.outline = true;
        controller.cashText.outlineColor = Palette.white;
        // Only the text is hidden, so whatever shows a load has to activate it first.
        controller.cashText.gameObject.SetActive(false);
        return waiter;
    }

    public static GameObject JumpCash(Transform templates)
    {
        var label = Panel("JumpCash", templates, 0f, 0f, 1.8f, 0.6f).gameObject;
        // Centred over the point it is spawned at.
        label.GetComponent<RectTransform>()!.pivot = new System.Numerics.Vector2(0.5f, 1f);
        var jump = label.AddComponent<JumpCash>();
        // 0.9 and 0.3 are half of the 1.8 by 0.6 panel, which centres the amount.
        jump.cashText = Label("Amount", label.transform, 0.9f, 0.3f, 1.8f, 0.6f, 46f, Palette.mintDark);
        jump.cashText.outline = true;
        jump.cashText.outlineColor = Palette.white;
        return label;
    }
}
