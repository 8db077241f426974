namespace Velmarch.Game.Core.State;

/// <summary>Who builds the world when the game scene starts; the world generator signs up here.</summary>
public sealed class GameStartHooks
{
    public event Action<GameGlobal>? Generate;

    internal void RaiseGenerate(GameGlobal global) => Generate?.Invoke(global);
}
