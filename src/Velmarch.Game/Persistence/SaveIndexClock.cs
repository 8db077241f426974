using System.Globalization;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The one wall clock of the game: the local date and time the slot index shows for a save. Nothing in
/// the simulation reads it. Tests set <see cref="Now"/> to a fixed time.
/// </summary>
public sealed class SaveIndexClock
{
    public const string DateFormat = "dd/MM/yyyy (HH:mm)";

#pragma warning disable RS0030 // The save dates are the one permitted use of the wall clock.
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The current local date and time as the index writes it, "23/12/2026 (14:05)".</summary>
    public string DateText() => Format(Now());

    public static string Format(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);
}
