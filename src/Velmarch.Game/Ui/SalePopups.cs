using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui;

/// <summary>
/// Every sale shows its takings as a short "+150 €" that rises from the buyer and fades, so the
/// player sees where the money came from without opening the money overview.
/// </summary>
public sealed class SalePopups : Component
{
    /// <summary>Seconds a pop-up stays on screen; it fades over the last third.</summary>
    public const float LifeSeconds = 1.8f;

    /// <summary>World units above the buyer where a pop-up starts, and how far up the screen it rises in its life.</summary>
    public const float StartHeight = 2.5f;
    public const float RisePixels = 80f;

    private static readonly Color Gain = new(0.55f, 0.95f, 0.45f);

    private readonly List<Popup> popups = new();
    private readonly Stack<UiText> spare = new();
    private UiElement layer = null!;
    private GameGlobal? global;

    public static SalePopups? Instance() => GameRuntime.Current.Instances.Get<SalePopups>();

    public static SalePopups Create() => new SceneObject(nameof(SalePopups)).AddComponent<SalePopups>();

    /// <summary>The pop-ups on screen now, oldest first.</summary>
    public IReadOnlyList<Popup> Shown => popups;

    public override void Awake()
    {
        layer = Runtime.Ui.Root.AddChild(new UiElement("SalePopups"));
        layer.Stretch(default);
    }

    public override void Start()
    {
        global = GameGlobal.Instance();
        if (global is { } g)
        {
            Bind(() => g.SaleMade += Show, () => g.SaleMade -= Show);
        }
    }

    public override void OnDestroy()
    {
        layer.RemoveFromParent();
    }

    /// <summary>A pop-up for <paramref name="amount"/> earned at world point <paramref name="at"/>.</summary>
    public void Show(Vector3 at, float amount)
    {
        var text = spare.Count > 0 ? spare.Pop() : NewText();
        text.Text = "+" + MoneyFormat.Format(amount);
        text.Color = Gain;
        text.SetActive(true);
        popups.Add(new Popup(text, at, 0f));
        Place(popups[^1]);
    }

    public override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        for (var i = popups.Count - 1; i >= 0; i--)
        {
            var p = popups[i] with { Age = popups[i].Age + dt };
            if (p.Age >= LifeSeconds)
            {
                p.Text.SetActive(false);
                spare.Push(p.Text);
                popups.RemoveAt(i);
                continue;
            }
            popups[i] = p;
            Place(p);
        }
    }

    private UiText NewText()
    {
        var text = Widgets.PanelStyle.Label(layer, "Sale", "", 34f, UiFontStyle.Bold);
        text.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        return text;
    }

    // Over the buyer as the camera sees it now; hidden while the buyer is behind the camera.
    private void Place(Popup p)
    {
        var camera = PointerInput.ViewCamera(Runtime);
        if (camera is null)
        {
            p.Text.SetActive(false);
            return;
        }
        var life = p.Age / LifeSeconds;
        // It rises on the screen, so it reads the same from the top view as from the side.
        var world = p.At + new Vector3(0f, StartHeight, 0f);
        var screen = camera.WorldToScreenPoint(world, Runtime.Input.ScreenSize);
        if (screen.Z <= 0f)
        {
            p.Text.SetActive(false);
            return;
        }
        p.Text.SetActive(true);
        var scale = Runtime.Ui.Scale;
        p.Text.Place(UiAnchor.TopLeft, (new Vector2(screen.X, screen.Y) / scale) - new Vector2(110f, 24f + (RisePixels * life)), new Vector2(220f, 48f));
        var fade = life < 2f / 3f ? 1f : 1f - ((life - (2f / 3f)) * 3f);
        p.Text.Color = Gain with { A = Math.Clamp(fade, 0f, 1f) };
    }

    /// <summary>One pop-up: its text, the buyer's position and its age in seconds.</summary>
    public readonly record struct Popup(UiText Text, Vector3 At, float Age);
}
