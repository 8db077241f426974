/*
 * Carries content problems as one exception, both as a list for code and as a message for people.
 * The constructors taking a text wrap it into a single problem under the name "content", while the
 * parameterless one passes on an empty list and gets the general message.
 */
namespace Velmarch.Game.Content;

/// <summary>
/// The content cannot be used. The message lists the problems (file, entry, what is wrong) so the
/// program can show it and stop instead of starting with broken data.
/// </summary>
public sealed class ContentLoadException : Exception
{
    private const int ListedProblems = 25;

    public ContentLoadException()
        : this(Array.Empty<ContentProblem>())
    {
    }

    public ContentLoadException(string message)
        : base(message)
    {
        Problems = new[] { new ContentProblem("content", string.Empty, message) };
    }

    public ContentLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problems = new[] { new ContentProblem("content", string.Empty, message) };
    }

    /// <summary>
    /// Describe runs first, as the argument of the base constructor, so a null list is rejected
    /// there before Problems is set.
    /// </summary>
    public ContentLoadException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (problems.Count == 0)
        {
            return "The game content cannot be loaded.";
        }

        var lines = new List<string> { problems.Count == 1 ? "The game content has a problem:" : $"The game content has {problems.Count} problems:" };
        // With 30 problems the heading says 30, the first 25 are listed and the last line reads
        // "... and 5 more."
        for (var i = 0; i < problems.Count && i < ListedProblems; i++)
        {
            lines.Add("  " + problems[i]);
        }
        if (problems.Count > ListedProblems)
        {
            lines.Add($"  ... and {problems.Count - ListedProblems} more.");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
