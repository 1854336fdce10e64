namespace Vell.Platform;

/// <summary>
/// A data asset: created once per run from designer data and shared by every scene that refers to it.
/// </summary>
public abstract class ScriptableObject
{
    public string name { get; set; } = "";

    public override string ToString() => string.IsNullOrEmpty(name) ? GetType().Name : name;
}
