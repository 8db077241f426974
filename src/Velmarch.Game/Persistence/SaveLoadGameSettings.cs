using Velmarch.Game.Core.State;

namespace Velmarch.Game.Persistence;

/// <summary>The game values of a world: balance, content version, time played, the money log and the view.</summary>
public sealed class SaveLoadGameSettings
{
    public float money;
    public int gameVersion;
    /// <summary>Seconds of play, written as a double so that it reads back exactly at any length of play.</summary>
    public double timePlayed;
    public List<MoneyTransactions> moneyTransactions = new();

    // Added after the first layout, so that a world saved and loaded plays on exactly as if it had
    // never stopped; a file without them starts the clock at its beginning.

    /// <summary>Game ticks since the world started its clock (the phase of the 2-, 5- and 25-tick channels).</summary>
    public long tick;

    /// <summary>Physics steps since the last tick.</summary>
    public int tickSteps;

    /// <summary>Whole minutes since the last autosave.</summary>
    public double autosaveMinutes;

    // Where the player was looking, so a continued world opens on the same view; a file without
    // these keys (hasCamera false) opens over the start as before.
    public bool hasCamera;
    public SaveLoadVector cameraPosition;
    public float cameraYaw;
    public float cameraZoom;
}
