using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// A centred panel: a layer over the screen holding a veil and the card with its title and close
/// button. The button and Esc close it (a panel may close its chooser first, or close by itself when
/// what it shows is gone); while open it refreshes every frame; closing hands the camera back.
/// </summary>
public abstract class PanelWindow : Component
{
    public UiElement layer = null!;
    public UiGroup panel = null!;
    public UiImage window = null!;
    public UiText title = null!;

    public bool IsOpen => panel.IsShown;

    public override void Awake()
    {
        Build(Runtime.Ui.Root);
        panel.Hide();
    }

    public override void OnDestroy() => layer.RemoveFromParent();

    public override void Update()
    {
        if (!IsOpen)
        {
            return;
        }
        switch (CloseRequest(Runtime.Input))
        {
            case PanelClose.Chooser:
                CloseChooser();
                return;
            case PanelClose.Panel:
                Close();
                return;
            default:
                break;
        }
        WhileOpen();
    }

    /// <summary>Hides the panel; the camera is handed back only when it was open.</summary>
    public void Close()
    {
        var wasOpen = IsOpen;
        panel.Hide();
        OnClosed();
        if (wasOpen)
        {
            ReleaseCamera();
        }
    }

    /// <summary>Makes the layer, the veil and the card with its title and close button; fills <see cref="window"/>.</summary>
    protected abstract void Build(UiElement root);

    /// <summary>What this frame's keys close; by default Esc closes the panel.</summary>
    protected virtual PanelClose CloseRequest(InputState input) => PanelKeys.Escape(input) ? PanelClose.Panel : PanelClose.None;

    protected virtual void CloseChooser()
    {
    }

    /// <summary>Every frame while open and not closing.</summary>
    protected virtual void WhileOpen()
    {
    }

    /// <summary>Right after the panel is hidden: forget what it showed, hide what stands over it.</summary>
    protected virtual void OnClosed()
    {
    }

    /// <summary>The game panel locked the camera when it asked for a building's panel.</summary>
    protected virtual void ReleaseCamera() => UIGamePanel.Instance()?.CameraLock(false, false);

    /// <summary>Shows the panel above the others.</summary>
    protected void ShowWindow()
    {
        panel.Show();
        layer.SetAsLastSibling();
    }

    protected UiImage BuildFrame(UiElement root, WindowFrame frame)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(frame);
        layer = root.AddChild(new UiElement(frame.Layer));
        layer.Stretch();
        panel = layer.AddChild(new UiGroup(frame.Panel));
        var veil = PanelStyle.Veil(panel, "Veil", frame.VeilAlpha);
        if (frame.VeilCloses)
        {
            veil.Pointer.Click.Add(_ => Close());
        }
        window = PanelStyle.Card(panel, frame.Card, UiAnchor.Center, frame.Offset, frame.Size);
        title = ProgressionStyle.TextAt(window, "Title", frame.Title, frame.TitleSize, UiFontStyle.Bold, UiTheme.Text, frame.TitleAt.X, frame.TitleAt.Y, frame.TitleBox.X, frame.TitleBox.Y);
        ProgressionStyle.CloseButton(window, Close);
        return window;
    }
}
