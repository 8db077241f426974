namespace Velmarch.Game.Persistence;

/// <summary>Raised while a world is rebuilt when a record names something its building does not have.</summary>
public sealed class SaveDoesNotFitException : Exception
{
    public SaveDoesNotFitException()
    {
    }

    public SaveDoesNotFitException(string message)
        : base(message)
    {
    }

    public SaveDoesNotFitException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
