namespace Velmarch.Game.Content;

/// <summary>One thing wrong with the content: which file, which entry in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Entry, string Problem)
{
    public override string ToString() => Entry.Length == 0 ? $"{File}: {Problem}" : $"{File}: {Entry}: {Problem}";
}
