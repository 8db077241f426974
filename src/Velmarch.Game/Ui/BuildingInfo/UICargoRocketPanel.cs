/*
 * Lets the player set a cargo platform's send threshold, follow its rocket and send it early. Open
 * stores the platform, loads its percentage into the slider and shows the window. Slider moves
 * reach only ChangeValueCargo1Slider, which rewrites texts, while Save hands the whole number to
 * the platform and closes. In between, WhileOpen listens for the confirm key and calls Refresh,
 * which compares status, fuel and flights with the last ones shown and rewrites those that
 * changed.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The rocket panel of a cargo platform: how full the outgoing bay must be before the rocket leaves by
/// itself, where the rocket is, the fuel, and the send-now button. Moving the slider only shows the
/// value; Save stores it, Cancel leaves it as it was.
/// </summary>
public sealed class UICargoRocketPanel : BuildingWindow
{
    public UiSlider cargoSlider = null!;
    public UiText cargoSliderText = null!;
    public UiText needsText = null!;
    public UiText statusText = null!;
    public UiText fuelText = null!;
    public UiText flightsText = null!;
    public UiButton saveButton = null!;
    public UiButton cancelButton = null!;
    public UiButton sendButton = null!;
    /// <summary>
    /// Set by Open and cleared on closing. While it is null, saving stores nothing, and sending and
    /// refreshing do nothing.
    /// </summary>
    public CargoRocketPlatform? rocketPlatform;

    /// <summary>
    /// The values last written to the labels. Open sets them back to numbers outside the normal
    /// range, so that its Refresh writes all three texts.
    /// </summary>
    private int shownStatus = -2;
    private int shownFuel = -1;
    private int shownFlights = -1;

    public static UICargoRocketPanel? Instance() => GameRuntime.Current.Instances.Get<UICargoRocketPanel>();

    public static UICargoRocketPanel Create() => new SceneObject(nameof(UICargoRocketPanel)).AddComponent<UICargoRocketPanel>();

    /// <summary>Shows the platform's send threshold; a building without a platform opens nothing.</summary>
    public void Open(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var platform = building.GetComponent<CargoRocketPlatform>();
        if (platform is null)
        {
            return;
        }
        platform.FindComponents();
        // Must be set before ChangeValueCargo1Slider is called below, which takes the capacity
        // from this field and would work with 0 without it.
        rocketPlatform = platform;
        Take(building);
        // This sets the slider without raising its change event, so the texts beside it need the
        // explicit call that follows.
        cargoSlider.SetValueWithoutNotify(platform.percentageCapacityCargoToSend);
        ChangeValueCargo1Slider(cargoSlider.Value);
        shownStatus = -2;
        shownFuel = -1;
        shownFlights = -1;
        Refresh();
        ShowWindow();
    }

    /// <summary>Rewrites the value and what it means in items; nothing is stored yet.</summary>
    public void ChangeValueCargo1Slider(float value)
    {
        var percent = Whole(value);
        cargoSliderText.Text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        var capacity = rocketPlatform?.buildingStorage?.itemConveyor.maxItems ?? 0;
        // Capacity is divided by 100 first, in whole numbers, so it counts in full hundreds. A
        // capacity of 400 at 75 percent gives 75 * 4 = 300 items. Without a platform or storage
        // the result is 0.
        var items = percent * (capacity / 100);
        needsText.Text = string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.RocketPanelNeedsItems), items);
    }

    /// <summary>Stores the slider's value, cut to a whole number, and closes.</summary>
    public void Save()
    {
        // Must come before Close, because OnClosed clears rocketPlatform and the setting would
        // then go nowhere.
        rocketPlatform?.SetSettings(Whole(cargoSlider.Value));
        Close();
    }

    /// <summary>Closing stores nothing.</summary>
    protected override void OnClosed()
    {
        Forget();
        rocketPlatform = null;
    }

    public void SendNowBtn()
    {
        if (rocketPlatform is not null)
        {
            RocketSend.Send(rocketPlatform);
            // Shows the outcome in the status line and the button at once, without waiting for the
            // next WhileOpen.
            Refresh();
        }
    }

    /// <summary>
    /// Cuts towards zero, so 74.9 becomes 74. The label and Save both use it, so the number stored
    /// is the number the player read.
    /// </summary>
    private static int Whole(float value) => (int)MathF.Truncate(value);

    protected override void WhileOpen()
    {
        var input = Runtime.Input;
        // The confirm key is ignored while text is being typed, so that it does not save and close
        // the panel by accident.
        if (!input.IsTextInputActive && KeyBindings.Current.Pressed(input, KeyActions.Confirm))
        {
            Save();
            // Save has closed the panel, so there is nothing left to refresh.
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        var platform = rocketPlatform;
        if (platform is null)
        {
            return;
        }
        var db = Database.Instance();
        var status = StatusOf(platform);
        if (status != shownStatus)
        {
            shownStatus = status;
            statusText.Text = db.GetLocaleText(status);
            // The status is itself a text id, so one number serves for the comparison, the wording
            // and the colour. Ids not listed here, such as away, landing and taking off, get the
            // accent colour.
            statusText.Color = status switch
            {
                TextIds.RocketUnpaired or TextIds.RocketPartnerNotPlaced => UiTheme.Danger,
                TextIds.RocketStatusHere => UiTheme.Success,
                _ => UiTheme.Accent,
            };
        }
        CommandButton.Show(sendButton, SendRocketCommand.CheckFor(platform), db.GetLocaleText(TextIds.RocketPanelSendTip));
        // Rounded down before comparing, so the text is rebuilt only when a whole unit is crossed:
        // a fall from 12.9 to 12.1 still reads 12.
        var fuel = (int)MathF.Floor(platform.Fuel);
        if (fuel != shownFuel)
        {
            shownFuel = fuel;
            fuelText.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.RocketPanelFuel), fuel, (int)BuildingStorage.RocketFuelStackSize);
        }
        if (platform.flightsLaunched != shownFlights)
        {
            shownFlights = platform.flightsLaunched;
            flightsText.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.RocketPanelFlights), shownFlights);
        }
    }

    /// <summary>The status line's text: unpaired, or where the rocket is.</summary>
    public static int StatusOf(CargoRocketPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        // The first match wins, so a pairing problem hides where the rocket is. This test also has
        // to come first because the next one uses Partner without a null check.
        if (!platform.IsPaired)
        {
            return TextIds.RocketUnpaired;
        }
        // Matches only a partner whose building exists and is not running. If its buildingMain is
        // null the test fails and the rocket's own state decides.
        if (platform.Partner!.buildingMain is { isBuildingRunning: false })
        {
            return TextIds.RocketPartnerNotPlaced;
        }
        if (!platform.haveRocket)
        {
            return TextIds.RocketStatusAway;
        }
        if (!platform.rocketInAir)
        {
            return TextIds.RocketStatusHere;
        }
        // Reached only with the rocket here and in the air. Anything but the landing state counts
        // as taking off, and so does a missing animator.
        return platform.anim is not null && platform.anim.IsInState(CargoRocketBehaviour.StartLandingState) ? TextIds.RocketStatusLanding : TextIds.RocketStatusTakingOff;
    }

    // ---- building the screen ---------------------------------------------------------------------

    protected override void Build(UiElement root)
    {
        var db = Database.Instance();
        var card = BuildFrame(root, WindowFrame.Building("CargoRocketLayer", "CargoRocketPanel", new Vector2(900f, 560f), 700f));
        statusText = ProgressionStyle.TextAt(card, "Status", string.Empty, 26f, UiFontStyle.Regular, UiTheme.TextMuted, 44f, 92f, 812f, 36f);
        statusText.MinFontSize = 16f;

        var section = ProgressionStyle.SectionAt(card, "Threshold", 44f, 144f, 812f, 190f);
        ProgressionStyle.TextAt(section, "Caption", db.GetLocaleText(TextIds.RocketPanelThreshold), 24f, UiFontStyle.Regular, UiTheme.TextMuted, 28f, 20f, 600f, 32f);
        // The range of 0 to 100 lets the slider's value be used directly as a percentage, with no
        // scaling in Whole or Save.
        cargoSlider = section.AddChild(new UiSlider("CargoSlider") { MinValue = 0f, MaxValue = 100f, Tooltip = db.GetLocaleText(TextIds.RocketPanelSliderTip) });
        cargoSlider.Place(UiAnchor.TopLeft, new Vector2(28f, 74f), new Vector2(600f, 40f));
        cargoSlider.OnValueChanged.Add(ChangeValueCargo1Slider);
        // The "100 %" only fills the label until Open writes the platform's own value.
        cargoSliderText = ProgressionStyle.TextAt(section, "Value", "100 %", 40f, UiFontStyle.Bold, UiTheme.Text, 656f, 66f, 140f, 52f);
        needsText = ProgressionStyle.TextAt(section, "Needs", string.Empty, 22f, UiFontStyle.Regular, UiTheme.Accent, 28f, 132f, 760f, 32f);

        fuelText = ProgressionStyle.TextAt(card, "Fuel", string.Empty, 26f, UiFontStyle.Regular, UiTheme.Text, 44f, 352f, 400f, 36f);
        flightsText = ProgressionStyle.TextAt(card, "Flights", string.Empty, 26f, UiFontStyle.Regular, UiTheme.TextMuted, 456f, 352f, 400f, 36f);

        cancelButton = PanelStyle.Button(card, "Cancel", db.GetLocaleText(TextIds.RocketPanelCancel), UiAnchor.BottomLeft, new Vector2(44f, -40f), new Vector2(240f, 80f));
        cancelButton.CornerRadius = 16f;
        // Cancel goes straight to Close and never through SetSettings, so a moved slider is simply
        // forgotten; the next Open loads the stored value again.
        cancelButton.OnClick.Add(Close);
        sendButton = PanelStyle.Button(card, "SendNow", db.GetLocaleText(TextIds.RocketPanelSend), UiAnchor.Bottom, new Vector2(0f, -40f), new Vector2(260f, 80f));
        sendButton.CornerRadius = 16f;
        sendButton.Tooltip = db.GetLocaleText(TextIds.RocketPanelSendTip);
        sendButton.OnClick.Add(SendNowBtn);
        saveButton = PanelStyle.Button(card, "Save", db.GetLocaleText(TextIds.RocketPanelSave), UiAnchor.BottomRight, new Vector2(-44f, -40f), new Vector2(240f, 80f), accent: true);
        saveButton.CornerRadius = 16f;
        saveButton.OnClick.Add(Save);
    }
}
