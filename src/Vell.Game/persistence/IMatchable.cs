namespace Vell.Data.Saving;

/// <summary>An object that keeps a save mirror beside its live fields.</summary>
public interface IMatchable
{
    /// <summary>Mirror to live.</summary>
    void MatchThis_WithSaveData();

    /// <summary>Live to mirror.</summary>
    void MatchSaveData_WithThis();
}
