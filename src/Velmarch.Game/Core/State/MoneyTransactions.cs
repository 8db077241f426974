namespace Velmarch.Game.Core.State;

/// <summary>One entry of the money log: a signed amount, what it was for and the in-game date.</summary>
public sealed class MoneyTransactions
{
    public float money;
    public string txt = "";
    public string date = "";
}
