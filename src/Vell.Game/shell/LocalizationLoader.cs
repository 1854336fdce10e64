using System.Collections;
using Vell.Platform;
using Vell.Platform.Localization;

namespace Vell.Shell;

/// <summary>Starts the localization package before the first frame and waits for it.</summary>
public sealed class LocalizationLoader : MonoBehaviour
{
    protected override void Start() => StartCoroutine(Initialize());

    static IEnumerator Initialize()
    {
        var operation = LocalizationSettings.InitializationOperation;
        while (!operation.IsDone) yield return null;
        // Without tables no text can show; say why rather than fail later at the first label.
        if (!operation.Succeeded) Debug.LogException(operation.OperationException!);
    }
}
