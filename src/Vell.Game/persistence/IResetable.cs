namespace Vell.Data;

/// <summary>Returns an asset to its fresh state (no game flow calls it).</summary>
public interface IResetable
{
    void Reset();
}
