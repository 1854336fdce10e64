namespace Vell.Data.Saving;

/// <summary>The one error a save file that cannot be decoded produces, whatever is wrong with it.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }

    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
