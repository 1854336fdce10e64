using Vell.Platform;
using Vell.Platform.UI;
using static SceneKit;

/// <summary>The templates of the building's moving figures and of the sale label.</summary>
static class WorkerTemplates
{
    public static GameObject Chef(Transform templates)
    {
        var chef = Node("Chef", templates);
        var figure = Figure("Figure", chef.transform, "Chef", "Chef");
        figure.Play(WorkerMotion.Rest, loop: true);
        chef.AddComponent<TransporterController>().movement = 1f;
        return chef;
    }

    public static GameObject Waiter(Transform templates)
    {
        var waiter = Node("Waiter", templates);
        var figure = Figure("Figure", waiter.transform, "Waiter", "Waiter");
        figure.Play(WorkerMotion.Rest, loop: true);
        var controller = waiter.AddComponent<WaiterController>();
        controller.movement = 1f;
        controller.cashText = Label("Load", waiter.transform, 0, 1.45f, 0.26f, Palette.Brown);
        controller.cashText.gameObject.SetActive(false);
        return waiter;
    }

    public static GameObject JumpCash(Transform templates)
    {
        var label = Node("JumpCash", templates);
        var jump = label.AddComponent<JumpCash>();
        jump.cashText = Label("Amount", label.transform, 0, 0, 0.42f, Palette.Mint);
        return label;
    }
}
