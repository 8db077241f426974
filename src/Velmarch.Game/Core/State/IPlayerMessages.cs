using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// The game's dialogs as the lower folders see them: pop-up texts, boxes and the loading overlay. The
/// message box of the scene provides it; code below the panels asks <see cref="Of"/> and shows nothing
/// when no box exists (a headless tool, a test without panels).
/// </summary>
public interface IPlayerMessages
{
    /// <summary>The current dialogs of a run, or null when no box is up.</summary>
    static IPlayerMessages? Of(GameRuntime runtime) => Provided<IPlayerMessages>.Of(runtime).Current;

    void PopUpText(string message, Color color);

    void CreateOkMessageBox(string title, string message, string okButtonText, Action? okButtonFun);

    void CreateYesNoMessageBox(string title, string message, string yesButtonText, Action yesButtonFun, string noButtonText, Action? noButtonFun);

    /// <summary>Makes the open yes/no box one that destroys something: No becomes the default.</summary>
    void MarkDestructive();

    void StartLoading(string text);

    void RefreshLoading(string text);

    void CloseLoading();
}
