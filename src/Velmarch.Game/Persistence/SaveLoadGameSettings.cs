using Velmarch.Game.Core.State;

namespace Velmarch.Game.Persistence;

/// <summary>The game values of a world: balance, content version, time played, the money log and the view.</summary>
public sealed class SaveLoadGameSettings
{
    public float money;
    public int gameVersion;
    public float timePlayed;
    public List<MoneyTransactions> moneyTransactions = new();

    // Where the player was looking, so a continued world opens on the same view; a file without
    // these keys (hasCamera false) opens over the start as before.
    public bool hasCamera;
    public SaveLoadVector cameraPosition;
    public float cameraYaw;
    public float cameraZoom;
}
