namespace Velmarch.Game.Interaction.Commands;

/// <summary>
/// One thing the player does to the world (place, delete, buy, sell...). <see cref="Check"/> answers
/// without changing anything; <see cref="Execute"/> does it and is only called after an allowed check.
/// </summary>
public interface IPlayerCommand
{
    /// <summary>Short name for the history buttons' tooltips, e.g. "Place Miner".</summary>
    string Name { get; }

    CommandCheck Check();

    void Execute();
}
