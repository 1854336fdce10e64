namespace Vell;

/// <summary>A data asset with a designer note that nothing reads.</summary>
public abstract class DescriptionBase : Vell.Platform.ScriptableObject
{
    public string description = "";
}
