using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands;

/// <summary>
/// The player's executed commands, newest last, for undo and redo. Bounded: the oldest step falls off
/// when a new one would go past <see cref="Capacity"/>. A new command drops the redo steps; loading or
/// starting a world clears it all (the commands hold references into the old world).
/// </summary>
public sealed class CommandHistory
{
    public const int Capacity = 100;

    private readonly LinkedList<IUndoableCommand> done = new();
    private readonly Stack<IUndoableCommand> undone = new();

    /// <summary>Raised whenever what can be undone or redone changes (for the HUD buttons).</summary>
    public event Action? Changed;

    public static CommandHistory Current => GameRuntime.Current.Service<CommandHistory>();

    public int UndoCount => done.Count;

    public int RedoCount => undone.Count;

    public IUndoableCommand? NextUndo => done.Last?.Value;

    public IUndoableCommand? NextRedo => undone.Count > 0 ? undone.Peek() : null;

    /// <summary>Checks and, when allowed, executes the command; an undoable one goes on the history.</summary>
    public CommandCheck Run(IPlayerCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var check = command.Check();
        if (!check.Allowed)
        {
            return check;
        }
        command.Execute();
        if (command is IUndoableCommand undoable)
        {
            Record(undoable);
        }
        return check;
    }

    /// <summary>Puts an already executed command on the history (for actions done in several steps, such as a drag).</summary>
    public void Record(IUndoableCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        done.AddLast(command);
        while (done.Count > Capacity)
        {
            done.RemoveFirst();
        }
        undone.Clear();
        Changed?.Invoke();
    }

    public CommandCheck CheckUndo() => NextUndo?.CheckUndo() ?? CommandCheck.Refused("");

    public CommandCheck CheckRedo() => NextRedo?.CheckRedo() ?? CommandCheck.Refused("");

    /// <summary>Undoes the newest step when its check allows; a refused step stays where it is.</summary>
    public CommandCheck Undo()
    {
        var command = NextUndo;
        if (command is null)
        {
            return CommandCheck.Refused("");
        }
        var check = command.CheckUndo();
        if (!check.Allowed)
        {
            return check;
        }
        done.RemoveLast();
        command.Undo();
        undone.Push(command);
        Changed?.Invoke();
        return check;
    }

    public CommandCheck Redo()
    {
        var command = NextRedo;
        if (command is null)
        {
            return CommandCheck.Refused("");
        }
        var check = command.CheckRedo();
        if (!check.Allowed)
        {
            return check;
        }
        undone.Pop();
        command.Redo();
        done.AddLast(command);
        Changed?.Invoke();
        return check;
    }

    public void Clear()
    {
        if (done.Count == 0 && undone.Count == 0)
        {
            return;
        }
        done.Clear();
        undone.Clear();
        Changed?.Invoke();
    }
}
