using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Animation;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// One of the two pads of a cargo rocket route between the planets. One rocket shuttles between the
/// pair: when it stands here, the outgoing bay is full enough and there is fuel, it takes off, lands on
/// the partner, and the partner unloads this pad's outgoing bay into its own incoming bay. Every five
/// seconds each pad looks whether its rocket can go; the flight itself runs on the pad's animation.
/// A pad without a partner takes nothing in, so no cargo waits for a flight that can never happen.
/// </summary>
public sealed class CargoRocketPlatform : Component, IPairedBuilding
{
    /// <summary>Fuel the main pad must hold to launch.</summary>
    public const int cargoRocketFuelCostToFlyFromMain = 10;

    /// <summary>Fuel one flight burns.</summary>
    public const int cargoRocketFuelCost = 5;

    /// <summary>Where the rocket stands on its pad, and where it waits out of sight while away.</summary>
    public static readonly Vector3 RocketOnPad = new(0f, 0.9f, 0f);
    public static readonly Vector3 RocketAway = new(0f, 100f, 0f);

    // What pom1 keeps: 0 the rocket is away, 1 it stands here, and two values for a flight in progress
    // so that a saved flight goes on after loading. Every value but 0 means "the rocket is here".
    public const int PomRocketAway = 0;
    public const int PomRocketHere = 1;
    public const int PomRocketLanding = 2;
    public const int PomRocketTakingOff = 3;

    // Seconds the engine burns on the pad before the rocket lifts.
    private const float IgnitionSeconds = 1.2f;

    public BuildingMain? landPlatformBuildingMain;
    public CargoRocketPlatform? landPlatformCargoRocketPlatform;
    public BuildingStorage? landPlatformBuildingStorage;
    public SceneObject? rocket;

    /// <summary>The exhaust that follows the rocket's tail.</summary>
    public SceneObject? exhaust;
    public bool mainPlatform;
    public BuildingMain? buildingMain;
    public BuildingStorage? buildingStorage;
    public Animator? anim;
    public bool forcedSendItems;
    public bool haveRocket;
    public bool rocketInAir;
    public int percentageCapacityCargoToSend = 100;

    /// <summary>Text id of why the last check with messages refused, or -1.</summary>
    public int lastMessageTextId = -1;

    /// <summary>Flights this pad has launched in this run (for the benchmark and the panel).</summary>
    public int flightsLaunched;

    /// <summary>Items unloaded into this pad's incoming bay in this run.</summary>
    public int cargoReceived;

    private Binding? tick;
    private bool found;

    // Set once the pad has stood in the world (confirmed or loaded); a pad removed before that was a
    // cancelled placement.
    private bool placedOnce;

    /// <summary>Linked to a live partner.</summary>
    public bool IsPaired =>
        landPlatformCargoRocketPlatform is { } partner && !partner.IsDestroyed && partner.buildingMain is { IsDeleted: false };

    public CargoRocketPlatform? Partner => IsPaired ? landPlatformCargoRocketPlatform : null;

    /// <summary>Items the outgoing bay must hold before the rocket leaves by itself.</summary>
    public int SendThreshold => percentageCapacityCargoToSend * ((buildingStorage?.itemConveyor.maxItems ?? 0) / 100);

    public float Fuel => FuelSlot?.fluidAmount ?? 0f;

    private FluidBuildingStorage? FuelSlot => buildingStorage is { inputFluidList.Count: > 0 } s ? s.inputFluidList[0] : null;

    // ---- creation and lifecycle hooks -----------------------------------------------------------

    public override void Start()
    {
        FindComponents();
        tick ??= this.BindTick(TickChannels.Current.CargoRocket, TimeTickSystem_OnTick_CargoRocket);
        LinkToPairBeingPlaced();
        if (!haveRocket)
        {
            ShowRocket(false, RocketAway);
            Enter(CargoRocketBehaviour.IdleInAirState);
        }
        RefreshFlows();
        var partner = Partner;
        partner?.RefreshFlows();
    }

    public void FindComponents()
    {
        if (found)
        {
            return;
        }
        found = true;
        buildingMain ??= GetComponent<BuildingMain>();
        buildingStorage ??= buildingMain?.buildingStorage ?? GetComponent<BuildingStorage>();
        anim ??= buildingMain?.buildingAnimator ?? GetComponent<Animator>();
    }

    // A landing pad being placed as the second half of a pair links itself to the first half.
    private void LinkToPairBeingPlaced()
    {
        if (mainPlatform || IsPaired)
        {
            return;
        }
        var picked = GameGlobal.Instance()?.pickedBuilding;
        if (picked is not { mainBuildingCreatedForSecondary: true })
        {
            return;
        }
        var first = picked.selectedBuildingMainForSecondary;
        var other = first.IsAlive() ? first!.GetComponent<CargoRocketPlatform>() : null;
        if (other is null || !other.mainPlatform || other.IsPaired || ReferenceEquals(other, this))
        {
            return;
        }
        Link(other);
    }

    /// <summary>Makes the two pads each other's partner.</summary>
    public void Link(CargoRocketPlatform other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FindComponents();
        other.FindComponents();
        landPlatformCargoRocketPlatform = other;
        landPlatformBuildingMain = other.buildingMain;
        landPlatformBuildingStorage = other.buildingStorage;
        other.landPlatformCargoRocketPlatform = this;
        other.landPlatformBuildingMain = buildingMain;
        other.landPlatformBuildingStorage = buildingStorage;
    }

    public void ClearPartner()
    {
        landPlatformCargoRocketPlatform = null;
        landPlatformBuildingMain = null;
        landPlatformBuildingStorage = null;
        RefreshFlows();
    }

    public void OnConfirm()
    {
        FindComponents();
        placedOnce = true;
        var partner = Partner;
        if (partner is not null)
        {
            if (buildingMain is not null)
            {
                buildingMain.isBuildingRunning = true;
            }
            if (partner.buildingMain is not null)
            {
                partner.buildingMain.isBuildingRunning = true;
            }
            partner.SetAnimationSpeed(1f);
            partner.RefreshFlows();
        }
        if (buildingMain is not null)
        {
            buildingMain.pom1 = PomState();
        }
        SetAnimationSpeed(1f);
        RefreshFlows();
    }

    public void OnSelectMove()
    {
        var partner = Partner;
        if (partner is not null)
        {
            if (partner.buildingMain is not null)
            {
                partner.buildingMain.isBuildingRunning = false;
            }
            partner.SetAnimationSpeed(0f);
        }
        SetAnimationSpeed(0f);
    }

    /// <summary>
    /// The partner goes with this pad, without a refund for it. A pad that never stood in the world is a
    /// cancelled placement of the pair's second half: then the first half is given back in full.
    /// </summary>
    public void OnDelete()
    {
        var partner = Partner;
        if (partner?.buildingMain is not { } partnerMain)
        {
            return;
        }
        ClearPartner();
        if (placedOnce)
        {
            partnerMain.OnDeleteRocket();
        }
        else
        {
            partner.ClearPartner();
            partnerMain.OnDelete();
        }
    }

    /// <summary>Off the tick at once, ahead of the destroy that would take it off anyway.</summary>
    public void OnDeleteUnregisterOnTick() => tick?.Unbind();

    /// <summary>The send threshold chosen in the rocket panel.</summary>
    public void SetSettings(int percentage)
    {
        percentageCapacityCargoToSend = Math.Clamp(percentage, 0, 100);
        if (buildingMain is not null)
        {
            buildingMain.pom0 = percentageCapacityCargoToSend;
        }
    }

    // ---- launch conditions ----------------------------------------------------------------------

    /// <summary>
    /// Whether the rocket may leave now: it stands here, it is not flying, the fuel suffices, and with
    /// <paramref name="checkCurrentStorage"/> the outgoing bay holds the threshold. The reason of a
    /// refusal is kept in <see cref="lastMessageTextId"/> when <paramref name="showMessage"/> is set;
    /// of several reasons the fuel wins, as it is checked last.
    /// </summary>
    public bool CheckStorageReady(bool checkCurrentStorage, bool showMessage)
    {
        FindComponents();
        var ready = true;
        var message = -1;
        var partner = Partner;
        if (partner is null || buildingStorage is null)
        {
            Refuse(showMessage, TextIds.RocketUnpaired);
            return false;
        }
        if (!haveRocket)
        {
            ready = false;
            message = TextIds.RocketNotHere;
        }
        if (rocketInAir)
        {
            ready = false;
            message = TextIds.RocketNotHere;
        }
        var fuelNeeded = mainPlatform ? cargoRocketFuelCostToFlyFromMain : cargoRocketFuelCost;
        var tank = mainPlatform ? Fuel : partner.Fuel;
        if (tank < fuelNeeded)
        {
            ready = false;
            message = TextIds.RocketNoFuel;
        }
        if (checkCurrentStorage && buildingStorage.itemConveyor.items.Count < SendThreshold)
        {
            ready = false;
        }
        if (!ready && message >= 0)
        {
            Refuse(showMessage, message);
        }
        return ready;
    }

    /// <summary>True when the partner's outgoing bay is empty, that is the rocket's hold has been unloaded.</summary>
    public bool CheckRocketStorageEmpty(bool showMessage)
    {
        var storage = Partner?.buildingStorage;
        if (storage is null || storage.itemConveyor.items.Count == 0)
        {
            return true;
        }
        Refuse(showMessage, TextIds.RocketPartnerBusy);
        return false;
    }

    private void Refuse(bool showMessage, int textId)
    {
        if (showMessage)
        {
            lastMessageTextId = textId;
        }
    }

    /// <summary>Both pads stand in the world and run (neither is being moved or placed).</summary>
    private bool BothRunning(CargoRocketPlatform partner) =>
        buildingMain is { isBuildingRunning: true, IsDeleted: false } && partner.buildingMain is { isBuildingRunning: true, IsDeleted: false };

    public void TimeTickSystem_OnTick_CargoRocket(object? sender, OnTickEventArgs e)
    {
        var partner = Partner;
        if (partner is null)
        {
            // The partner went without telling (a removed preview): stop taking cargo in.
            if (landPlatformCargoRocketPlatform is not null)
            {
                ClearPartner();
            }
            return;
        }
        if (!BothRunning(partner))
        {
            return;
        }
        if (haveRocket && !rocketInAir && CheckStorageReady(true, false))
        {
            if (CheckRocketStorageEmpty(false))
            {
                forcedSendItems = true;
            }
            else
            {
                // Unload the rest of the hold first; the launch waits for a later tick.
                Unload(partner.buildingStorage!);
            }
        }
        if (forcedSendItems)
        {
            StartSendingItems();
        }
    }

    /// <summary>
    /// The send-now button: leaves with whatever the outgoing bay holds if the rocket is here with its
    /// fuel and the partner has been unloaded. False, with <see cref="lastMessageTextId"/> saying why, if not.
    /// </summary>
    public bool SendItems()
    {
        lastMessageTextId = -1;
        var partner = Partner;
        if (partner is not null && !BothRunning(partner))
        {
            lastMessageTextId = TextIds.RocketPartnerNotPlaced;
            return false;
        }
        if (CheckStorageReady(false, true) && CheckRocketStorageEmpty(true))
        {
            StartSendingItems();
            return true;
        }
        return false;
    }

    // ---- flight ---------------------------------------------------------------------------------

    public void StartSendingItems()
    {
        forcedSendItems = false;
        var partner = Partner;
        if (partner is null || buildingStorage is null)
        {
            return;
        }
        rocketInAir = true;
        flightsLaunched++;
        Effects(true);
        buildingStorage.AllowInputsOutputs(false, true, false, true);
        var own = FuelSlot;
        var theirs = partner.FuelSlot;
        if (!mainPlatform && (own is null || own.fluidAmount <= cargoRocketFuelCost) && theirs is not null)
        {
            theirs.fluidAmount -= cargoRocketFuelCost;
        }
        else if (own is not null)
        {
            own.fluidAmount -= cargoRocketFuelCost;
        }
        if (buildingMain is not null)
        {
            buildingMain.pom1 = PomRocketTakingOff;
            BuildingNotices.Of(Runtime).RaiseRocketFlight(buildingMain, true);
        }
        Fire(CargoRocketBehaviour.StartFlyingState);
    }

    /// <summary>The rocket is out of sight above this pad; it comes down on the partner.</summary>
    public void EndFly()
    {
        ShowRocket(false, RocketAway);
        haveRocket = false;
        rocketInAir = false;
        if (buildingMain is not null)
        {
            buildingMain.pom1 = PomRocketAway;
        }
        Effects(false);
        RefreshFlows();
        Partner?.StartLand();
    }

    public void StartLand()
    {
        ShowRocket(true, RocketAway);
        haveRocket = true;
        rocketInAir = true;
        if (buildingMain is not null)
        {
            buildingMain.pom1 = PomRocketLanding;
            BuildingNotices.Of(Runtime).RaiseRocketFlight(buildingMain, false);
        }
        Effects(true);
        Fire(CargoRocketBehaviour.StartLandingState);
    }

    /// <summary>Touchdown: the pad opens and the hold is unloaded into the incoming bay, as much as fits.</summary>
    public void EndLand()
    {
        rocketInAir = false;
        ShowRocket(true, RocketOnPad);
        if (buildingMain is not null)
        {
            buildingMain.pom1 = PomRocketHere;
        }
        Effects(false);
        RefreshFlows();
        var from = Partner?.buildingStorage;
        if (from is not null)
        {
            Unload(from);
        }
    }

    private void Unload(BuildingStorage from)
    {
        if (buildingStorage is null)
        {
            return;
        }
        var before = buildingStorage.itemConveyor.items1.Count;
        buildingStorage.TransferRocketCargo(from);
        cargoReceived += buildingStorage.itemConveyor.items1.Count - before;
    }

    // Without an animation the flight has nothing to wait for: each step ends at once.
    private void Fire(string trigger)
    {
        if (anim is { IsDestroyed: false, Controller: not null })
        {
            anim.SetTrigger(trigger);
            UpdateSuspended = false;
            return;
        }
        if (trigger == CargoRocketBehaviour.StartFlyingState)
        {
            EndFly();
        }
        else if (trigger == CargoRocketBehaviour.StartLandingState)
        {
            EndLand();
        }
    }

    // The rocket's flight drives its own animation; only the exhaust and the roar switch here.
    private void Effects(bool on) => MachineState.Switch(buildingMain, on, MachineOutputs.Effects | MachineOutputs.Sound);

    private void SetAnimationSpeed(float speed)
    {
        if (anim is { IsDestroyed: false })
        {
            anim.Speed = speed;
        }
    }

    /// <summary>
    /// Cargo and fuel come in only while the rocket stands here, waiting, with a partner to fly to;
    /// the incoming bay always empties onto the output belts.
    /// </summary>
    public void RefreshFlows()
    {
        var open = haveRocket && !rocketInAir && IsPaired;
        buildingStorage?.AllowInputsOutputs(open, true, open, true);
    }

    private int PomState()
    {
        if (!haveRocket)
        {
            return PomRocketAway;
        }
        if (!rocketInAir)
        {
            return PomRocketHere;
        }
        return anim is not null && anim.IsInState(CargoRocketBehaviour.StartLandingState) ? PomRocketLanding : PomRocketTakingOff;
    }

    private void ShowRocket(bool shown, Vector3 at)
    {
        if (!rocket.IsAlive())
        {
            return;
        }
        rocket!.LocalPosition = at;
        rocket.SetActive(shown);
        PlaceExhaust();
    }

    // ---- restore --------------------------------------------------------------------------------

    /// <summary>
    /// After loading: a landing pad completes the pair named by the loader, both pads run, the send
    /// threshold comes back, and the rocket stands, flies on or stays away as pom1 says.
    /// </summary>
    public void OnLoadStage()
    {
        FindComponents();
        placedOnce = true;
        if (!mainPlatform && landPlatformBuildingMain.IsAlive() && !landPlatformBuildingMain!.IsDeleted)
        {
            var other = landPlatformBuildingMain.GetComponent<CargoRocketPlatform>();
            if (other is not null && other.mainPlatform && !other.IsPaired)
            {
                Link(other);
                if (buildingMain is not null)
                {
                    buildingMain.isBuildingRunning = true;
                }
                if (other.buildingMain is not null)
                {
                    other.buildingMain.isBuildingRunning = true;
                }
                other.RefreshFlows();
            }
            else
            {
                ClearPartner();
            }
        }
        var pom0 = buildingMain?.pom0 ?? -1;
        if (pom0 >= 0)
        {
            percentageCapacityCargoToSend = Math.Clamp(pom0, 0, 100);
        }
        var pom1 = buildingMain?.pom1 ?? PomRocketHere;
        ResetTriggers();
        switch (pom1)
        {
            case PomRocketAway:
                haveRocket = false;
                rocketInAir = false;
                ShowRocket(false, RocketAway);
                Enter(CargoRocketBehaviour.IdleInAirState);
                break;
            case PomRocketTakingOff:
                // The fuel was burnt before the save; the take-off goes on without burning it again.
                haveRocket = true;
                rocketInAir = true;
                ShowRocket(true, RocketOnPad);
                Effects(true);
                Enter(CargoRocketBehaviour.StartFlyingState);
                break;
            case PomRocketLanding:
                haveRocket = true;
                rocketInAir = true;
                ShowRocket(true, RocketAway);
                Effects(true);
                Enter(CargoRocketBehaviour.StartLandingState);
                break;
            default:
                haveRocket = true;
                rocketInAir = false;
                ShowRocket(true, RocketOnPad);
                Enter(CargoRocketBehaviour.IdleState);
                break;
        }
        RefreshFlows();
    }

    // The state is set outright, whatever the animation did before the load stage came.
    private void Enter(string state)
    {
        if (anim is { IsDestroyed: false, Controller: not null })
        {
            anim.Play(state);
            UpdateSuspended = false;
            return;
        }
        Fire(state);
    }

    private void ResetTriggers()
    {
        if (anim is not { Controller: not null })
        {
            return;
        }
        anim.ResetTrigger(CargoRocketBehaviour.StartFlyingState);
        anim.ResetTrigger(CargoRocketBehaviour.StartLandingState);
        anim.ResetTrigger(CargoRocketBehaviour.IdleInAirState);
    }

    // ---- the rocket's motion --------------------------------------------------------------------

    /// <summary>
    /// Height of the rocket above its pad's standing point in a flight state after
    /// <paramref name="seconds"/>: the take-off burns a moment on the pad and then speeds up out of
    /// sight; the landing comes down fast and slows to a soft touchdown.
    /// </summary>
    public static float FlightHeight(bool landing, float seconds)
    {
        var top = RocketAway.Y - RocketOnPad.Y;
        if (landing)
        {
            var u = Math.Clamp(seconds / CargoRocketBehaviour.LandSeconds, 0f, 1f);
            var left = 1f - u;
            return top * left * left;
        }
        var s = Math.Clamp((seconds - IgnitionSeconds) / (CargoRocketBehaviour.FlySeconds - IgnitionSeconds), 0f, 1f);
        return top * s * s;
    }

    // Runs only while the rocket flies; the rest of the time the pad costs nothing per frame.
    public override void Update()
    {
        if (anim is null || anim.IsDestroyed || !rocket.IsAlive())
        {
            UpdateSuspended = true;
            return;
        }
        var landing = anim.IsInState(CargoRocketBehaviour.StartLandingState);
        if (!landing && !anim.IsInState(CargoRocketBehaviour.StartFlyingState))
        {
            if (!rocketInAir)
            {
                UpdateSuspended = true;
            }
            return;
        }
        rocket!.LocalPosition = RocketOnPad + new Vector3(0f, FlightHeight(landing, anim.StateTime), 0f);
        PlaceExhaust();
    }

    private void PlaceExhaust()
    {
        if (exhaust.IsAlive() && rocket.IsAlive())
        {
            exhaust!.LocalPosition = rocket!.LocalPosition + new Vector3(0f, 0.2f, 0f);
        }
    }
}
