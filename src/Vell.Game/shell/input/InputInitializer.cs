using Vell.Platform;

namespace Vell.Input;

/// <summary>Switches every back-key action on when it comes alive.</summary>
public class InputInitializer : MonoBehaviour
{
    protected override void OnEnable() => InputManagement.EnableGameControl();

    /// <summary>Creates the "InputInitializer" object, under <paramref name="parent"/> or at the scene root.</summary>
    public static InputInitializer Build(Transform? parent = null) =>
        new GameObject("InputInitializer", parent).AddComponent<InputInitializer>();
}
