namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// Holds the one working copy of a catalogue record for a run. The application names the source
/// (the loaded asset) once; the first access makes the copy, and every later access returns it, so
/// play-time changes survive scene changes and never touch the delivered asset. Kept as a runtime
/// service rather than a static, so parallel tests each have their own.
/// </summary>
public sealed class SingletonDatabaseObject<T>
    where T : class
{
    private Func<T>? source;
    private T? instance;

    /// <summary>A source has been named.</summary>
    public bool HasSource => source is not null;

    /// <summary>The working copy exists.</summary>
    public bool IsCreated => instance is not null;

    /// <summary>The working copy, made from the source on first use.</summary>
    public T Instance => instance ??= (source ?? throw new InvalidOperationException(
        $"No {typeof(T).Name} has been loaded for this run; load the content before the first access."))();

    /// <summary>Names the asset the working copy is made from. Refused once the copy exists.</summary>
    public void SetSource(Func<T> createWorkingCopy)
    {
        ArgumentNullException.ThrowIfNull(createWorkingCopy);
        if (instance is not null)
        {
            throw new InvalidOperationException($"The {typeof(T).Name} working copy of this run already exists.");
        }
        source = createWorkingCopy;
    }
}
