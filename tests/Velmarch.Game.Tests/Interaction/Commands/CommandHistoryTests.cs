/*
 * Tests CommandHistory by itself, with small commands that add to a shared counter instead of
 * changing a game world. The counter's value shows which steps are in force, while the returned
 * check tells whether a step was allowed. A command that refuses to run and one that refuses its
 * undo cover the two ways a step can be turned down.
 */
using Velmarch.Game.Interaction.Commands;

namespace Velmarch.Game.Tests.Interaction.Commands;

public sealed class CommandHistoryTests
{
    // A counter the commands add to, so the tests see exactly which steps ran in which order.
    private sealed class Counter
    {
        public int Value;
    }

    /// <summary>
    /// Adds its amount on Execute and takes it off on Undo. A text in refuseUndo makes CheckUndo
    /// refuse with that text; running and redoing stay allowed.
    /// </summary>
    private sealed class AddCommand(Counter counter, int amount, string? refuseUndo = null) : IUndoableCommand
    {
        public string Name => "Add " + amount;

        public CommandCheck Check() => CommandCheck.Ok(amount);

        public void Execute() => counter.Value += amount;

        public CommandCheck CheckUndo() => refuseUndo is null ? CommandCheck.Ok(-amount) : CommandCheck.Refused(refuseUndo);

        public void Undo() => counter.Value -= amount;

        public CommandCheck CheckRedo() => Check();

        public void Redo() => Execute();
    }

    /// <summary>
    /// Refuses its check every time and notes whether Execute was called all the same.
    /// </summary>
    private sealed class RefusedCommand : IPlayerCommand
    {
        public bool Executed;

        public string Name => "Never";

        public CommandCheck Check() => CommandCheck.Refused("not now");

        public void Execute() => Executed = true;
    }

    [Fact]
    public void UndoAndRedoWalkTheStepsInOrderAndANewStepDropsTheRedos()
    {
        var counter = new Counter();
        var history = new CommandHistory();
        history.Run(new AddCommand(counter, 1));
        history.Run(new AddCommand(counter, 10));
        history.Run(new AddCommand(counter, 100));

        Assert.True(history.Undo().Allowed);
        Assert.True(history.Undo().Allowed);
        // Undo goes from the newest step back: 111 loses 100, then 10, leaving 1. Redo then
        // returns the 10, giving 11.
        Assert.Equal(1, counter.Value);
        Assert.True(history.Redo().Allowed);
        Assert.Equal(11, counter.Value);

        // The undone 100 was still waiting for redo. Running a new step drops it, so the sum ends
        // at 1011 and not 1111.
        history.Run(new AddCommand(counter, 1000));
        Assert.Equal(0, history.RedoCount);
        Assert.False(history.Redo().Allowed);
        Assert.Equal(1011, counter.Value);
    }

    [Fact]
    public void ARefusedCheckChangesNothingAndARefusedUndoKeepsItsStep()
    {
        var counter = new Counter();
        var history = new CommandHistory();
        var refused = new RefusedCommand();
        Assert.Equal("not now", history.Run(refused).Reason);
        Assert.False(refused.Executed);
        Assert.Equal(0, history.UndoCount);

        history.Run(new AddCommand(counter, 5, refuseUndo: "something depends on it"));
        var undo = history.Undo();

        Assert.False(undo.Allowed);
        Assert.Equal("something depends on it", undo.Reason);
        Assert.Equal(5, counter.Value);
        Assert.Equal(1, history.UndoCount);
    }

    [Fact]
    public void TheHistoryKeepsTheNewestHundredStepsAndClearsOnRequest()
    {
        var counter = new Counter();
        var history = new CommandHistory();
        var changes = 0;
        history.Changed += () => changes++;
        for (var i = 1; i <= CommandHistory.Capacity + 20; i++)
        {
            history.Run(new AddCommand(counter, i));
        }

        Assert.Equal(CommandHistory.Capacity, history.UndoCount);
        // An empty history refuses to undo, which ends the loop.
        while (history.Undo().Allowed)
        {
        }
        // Only the first 20 steps (1 + ... + 20) are beyond reach.
        Assert.Equal(210, counter.Value);

        history.Clear();
        // The loop had already emptied the undo side, so here it is the steps waiting for redo
        // that Clear has to drop.
        Assert.Equal((0, 0), (history.UndoCount, history.RedoCount));
        Assert.True(changes > CommandHistory.Capacity);
    }
}
