using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Game.Scenes;

/// <summary>What the menu tells the player when its start fails: the expected causes in plain words.</summary>
public static class MenuStartProblem
{
    public static string Text(Exception ex, Database db)
    {
        ArgumentNullException.ThrowIfNull(ex);
        ArgumentNullException.ThrowIfNull(db);
        return ex is IOException or UnauthorizedAccessException
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.DataFolderProblem), ErrorText.Plain(ex))
            : ErrorText.Plain(ex);
    }
}
