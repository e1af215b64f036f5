namespace CarpetRails.Data;

/// <summary>A save file that is not a saved game we can read; the message says what is wrong with it.</summary>
public sealed class SaveFileFormatException : Exception
{
    public SaveFileFormatException(string message) : base(message) { }

    public SaveFileFormatException(string message, Exception inner) : base(message, inner) { }
}
