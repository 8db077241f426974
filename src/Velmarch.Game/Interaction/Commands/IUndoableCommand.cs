namespace Velmarch.Game.Interaction.Commands;

/// <summary>
/// A command the history can take back. Undo restores the world and the balance to what they were
/// before <see cref="IPlayerCommand.Execute"/>; Redo does the same change again. Each has its own
/// check, because the world may have moved on since (a research that something now needs, money spent).
/// </summary>
public interface IUndoableCommand : IPlayerCommand
{
    CommandCheck CheckUndo();

    void Undo();

    CommandCheck CheckRedo();

    void Redo();
}
