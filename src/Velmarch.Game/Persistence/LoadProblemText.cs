/*
 * Turns a LoadProblem into display text by filling locale templates from the Database. Message
 * joins the cause, a reassurance and at most one backup remark; BackupOffer words the separate
 * question, and both fill templates through Format. Nothing is stored between calls.
 */
using System.Globalization;
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Persistence;

/// <summary>The player's words for a load problem, in the current language.</summary>
public static class LoadProblemText
{
    /// <summary>What is wrong, that nothing was changed, and what became of the backup.</summary>
    public static string Message(LoadProblem problem, Database db)
    {
        ArgumentNullException.ThrowIfNull(problem);
        ArgumentNullException.ThrowIfNull(db);
        // Slots count from 0 in the code but from 1 in the menu, so slot 0 reads "1".
        var slot = (problem.Slot + 1).ToString(CultureInfo.InvariantCulture);
        // Only kinds whose template receives a second argument show Detail; Missing, None and
        // unlisted values share the last arm.
        var what = problem.Kind switch
        {
            LoadProblemKind.Empty => Format(db, TextIds.LoadEmpty, slot),
            LoadProblemKind.TooLarge => Format(db, TextIds.LoadTooLarge, slot, problem.Detail),
            LoadProblemKind.Unreadable => Format(db, TextIds.LoadUnreadable, slot, problem.Detail),
            LoadProblemKind.Damaged => Format(db, TextIds.LoadDamaged, slot, problem.Detail),
            LoadProblemKind.Incomplete => Format(db, TextIds.LoadIncomplete, slot, problem.Detail),
            LoadProblemKind.DoesNotFit => Format(db, TextIds.LoadDoesNotFit, slot, problem.Detail),
            LoadProblemKind.RebuildFailed => Format(db, TextIds.LoadRebuildFailed, slot),
            _ => Format(db, TextIds.LoadMissing, slot),
        };
        var text = what + " " + db.GetLocaleText(TextIds.LoadNothingChanged);
        // FromBackup wins over the other flags; a usable backup adds no remark here, since
        // BackupOffer covers it.
        if (problem.FromBackup)
        {
            text += " " + db.GetLocaleText(TextIds.LoadWasBackup);
        }
        else if (problem.BackupExists && !problem.BackupAvailable)
        {
            text += " " + db.GetLocaleText(TextIds.LoadBackupToo);
        }
        return text;
    }

    /// <summary>The question that offers the backup.</summary>
    public static string BackupOffer(LoadProblem problem, Database db)
    {
        ArgumentNullException.ThrowIfNull(problem);
        ArgumentNullException.ThrowIfNull(db);
        return Format(db, TextIds.LoadBackupOffer, SlotIndex.FormatPlayTime(problem.BackupTimePlayed));
    }

    /// <summary>
    /// A template using a placeholder beyond the arguments passed, such as {1} for LoadEmpty,
    /// throws FormatException.
    /// </summary>
    private static string Format(Database db, int id, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(id), args);
}
