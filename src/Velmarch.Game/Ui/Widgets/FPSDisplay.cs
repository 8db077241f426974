using System.Globalization;
using System.Numerics;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Widgets;

/// <summary>
/// The developer's frame-rate label at the top of the screen, shown and hidden with F3 in the menu and
/// in the game. While shown it keeps running averages (factor 0.03) of the frame time and of how much
/// managed memory each frame adds; a click on it pauses or resumes the figures.
/// </summary>
public sealed class FPSDisplay : Component
{
    public const Key ToggleKey = Key.F3;
    public const float AverageFactor = 0.03f;
    public const string format = "+000.00;-000.00";

    public UiImage background = null!;
    public UiText label = null!;
    public bool richText;
    public bool updateText = true;

    public float averageFrameTime;
    public float averageGrowthKb;

    private long lastManagedBytes = -1;

    public static FPSDisplay? Instance() => GameRuntime.Current.Instances.Get<FPSDisplay>();

    /// <summary>The run's label, created (hidden) when there is none.</summary>
    public static FPSDisplay Ensure()
    {
        var existing = GameRuntime.Current.Scenes.PersistentScene.FindObjectOfType<FPSDisplay>();
        if (existing.IsAlive())
        {
            return existing!;
        }
        var holder = new SceneObject(nameof(FPSDisplay));
        GameRuntime.Current.Scenes.DontDestroyOnLoad(holder);
        return holder.AddComponent<FPSDisplay>();
    }

    public override void Awake()
    {
        // On a dark plate at the top centre: readable over any ground, and clear of the corners that
        // hold the money, the camera buttons and the menu's own controls.
        background = Runtime.Ui.Root.AddChild(new UiImage(new Platform.Rendering.Color(0.03f, 0.04f, 0.05f, 0.85f), "FPSDisplay")
        {
            CornerRadius = 8f,
            KeepOnSceneChange = true,
            BlocksPointer = true,
        });
        background.Place(UiAnchor.Top, new Vector2(0f, 6f), new Vector2(260f, 86f));
        label = background.AddChild(new UiText("FPS", "Label")
        {
            FontSize = 22f,
            Wrap = false,
            Color = new Platform.Rendering.Color(0.55f, 1f, 0.75f),
        });
        label.Stretch(new UiPadding(8f, 4f));
        label.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        background.Pointer.Click.Add(_ => ToggleTextUpdate());
        background.SetActive(false);
    }

    public override void OnDestroy() => background.RemoveFromParent();

    public bool IsShown => background.ActiveSelf;

    public void SetShown(bool shown)
    {
        background.SetActive(shown);
        lastManagedBytes = -1;
    }

    public override void Update()
    {
        if (Runtime.Service<Labels>().DestroyAll)
        {
            SceneObject.Destroy();
            return;
        }
        if (Runtime.Input.GetKeyDown(ToggleKey) && Runtime.Ui.FocusedInput is null)
        {
            SetShown(!IsShown);
        }
        if (!IsShown)
        {
            return;
        }
        var managed = GC.GetTotalMemory(false);
        var growthKb = lastManagedBytes < 0 ? 0f : (managed - lastManagedBytes) / 1024f;
        lastManagedBytes = managed;
        Sample(Time.UnscaledDeltaTime, growthKb);
        if (updateText)
        {
            var managedMb = managed / (1024f * 1024f);
            var systemMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024f * 1024f);
            label.Text = richText
                ? RichText(averageFrameTime, averageGrowthKb, managedMb)
                : PlainText(averageFrameTime, managedMb, systemMb, averageGrowthKb);
        }
    }

    /// <summary>Moves both running averages a step towards this frame's figures.</summary>
    public void Sample(float frameTime, float growthKb)
    {
        if (float.IsFinite(frameTime) && frameTime > 0f)
        {
            averageFrameTime = averageFrameTime <= 0f ? frameTime : averageFrameTime + ((frameTime - averageFrameTime) * AverageFactor);
        }
        if (float.IsFinite(growthKb))
        {
            averageGrowthKb += (growthKb - averageGrowthKb) * AverageFactor;
        }
    }

    /// <summary>Freezes or resumes the figures; the label reads "FPS" until the next figures.</summary>
    public void ToggleTextUpdate()
    {
        updateText = !updateText;
        label.Text = "FPS";
    }

    /// <summary>Every such label removes itself at its next frame.</summary>
    public static void DestroyAllFPSLabels() => GameRuntime.Current.Service<Labels>().DestroyAll = true;

    public static string PlainText(float averageFrameTime, float managedMb, float systemMb, float growthKb) =>
        string.Concat(
            Fps(averageFrameTime).ToString("F0", CultureInfo.InvariantCulture), " FPS\n",
            managedMb.ToString("F0", CultureInfo.InvariantCulture), "/", systemMb.ToString("F0", CultureInfo.InvariantCulture), " MB\n",
            growthKb.ToString(format, CultureInfo.InvariantCulture), " kB/frame");

    public static string RichText(float averageFrameTime, float growthKb, float managedMb) =>
        string.Concat(
            "<color=cyan>", Fps(averageFrameTime).ToString("F0", CultureInfo.InvariantCulture), "</color> FPS\n",
            growthKb.ToString(format, CultureInfo.InvariantCulture), " kB Diff\n",
            managedMb.ToString("F0", CultureInfo.InvariantCulture), " MB Total");

    private static float Fps(float averageFrameTime) => averageFrameTime > 0f ? 1f / averageFrameTime : 0f;

    private sealed class Labels
    {
        public bool DestroyAll { get; set; }
    }
}
