using Velmarch.Game.Core.State;

namespace Velmarch.Game.Persistence;

/// <summary>The game values of a world: balance, content version, time played and the money log.</summary>
public sealed class SaveLoadGameSettings
{
    public float money;
    public int gameVersion;
    /// <summary>Seconds of play, written as a double so that it reads back exactly at any length of play.</summary>
    public double timePlayed;
    public List<MoneyTransactions> moneyTransactions = new();
}
