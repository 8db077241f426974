using Velmarch.Game.Core.State;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Audio;

/// <summary>
/// The click of every button and the buzz of a refusal, in the menu and in the game alike. It lives on
/// the music player's object, so it outlives scene changes with it.
/// </summary>
public sealed class InterfaceSounds : Component
{
    /// <summary>Two refusals closer together than this buzz once.</summary>
    public const float MinimumGap = 0.15f;

    private AudioSource source = null!;
    private double lastClick = double.NegativeInfinity;
    private double lastError = double.NegativeInfinity;

    public int ClicksPlayed { get; private set; }

    public int ErrorsPlayed { get; private set; }

    public override void Awake()
    {
        source = SceneObject.AddComponent<AudioSource>();
        source.MixerGroup = AudioVolumes.MachinesGroup;
        var ui = Runtime.Ui;
        var alerts = UiAlerts.Of(Runtime);
        Bind(() => ui.ButtonClicked += OnButtonClicked, () => ui.ButtonClicked -= OnButtonClicked);
        Bind(() => alerts.Alerted += OnAlert, () => alerts.Alerted -= OnAlert);
    }

    private void OnButtonClicked(UiButton button)
    {
        var now = Time.UnscaledTime;
        if (now - lastClick < 0.03)
        {
            return;
        }
        lastClick = now;
        ClicksPlayed++;
        source.PlayOneShot(SoundBank.Of(Runtime).Effect(SoundKeys.UiClick), 0.6f);
    }

    private void OnAlert()
    {
        var now = Time.UnscaledTime;
        if (now - lastError < MinimumGap)
        {
            return;
        }
        lastError = now;
        ErrorsPlayed++;
        source.PlayOneShot(SoundBank.Of(Runtime).Effect(SoundKeys.ErrorBuzz), 0.8f);
    }
}
