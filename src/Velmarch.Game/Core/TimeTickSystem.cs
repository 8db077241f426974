using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core;

/// <summary>
/// The simulation's one clock. Machines subscribe to a channel and work only when it fires: every
/// physics step drives the two movement channels, and every tenth step (0.2 s of game time) is a game
/// tick that drives the tick channels. Nothing fires until the scene calls <see cref="SetGameReady"/>.
/// </summary>
public sealed class TimeTickSystem : Component
{
    public const float TICK_TIMER_MAX = 0.2f;

    public int tick;
    public float time;
    /// <summary>Seconds since the last tick, as fixed steps.</summary>
    public float tickTimer;

    /// <summary>Fixed steps since the last tick: the tick's phase, kept by saves.</summary>
    public int tickSteps;
    public bool gameIsReady;

    // One payload per channel, refilled at each firing, so ticking allocates nothing.
    private readonly OnTickEventArgs pipeArgs = new();
    private readonly OnTickEventArgs storageArgs = new();
    private readonly OnTickEventArgs buttonArgs = new();
    private readonly OnTickEventArgs gameArgs = new();
    private readonly OnTickEventArgs productionArgs = new();
    private readonly OnTickEventArgs fluidRigArgs = new();
    private readonly OnTickEventArgs minerArgs = new();
    private readonly OnTickEventArgs buyerArgs = new();
    private readonly OnTickEventArgs rocketArgs = new();
    private readonly OnTimeEventArgs itemsArgs = new();
    private readonly OnTimeEventArgs trainsArgs = new();

    private static TickChannels Channels => GameRuntime.Current.Service<TickChannels>();

    public static TimeTickSystem? Instance() => GameRuntime.Current.Instances.Get<TimeTickSystem>();

    public static event EventHandler<OnTickEventArgs>? OnTick_Pipe { add => Channels.Pipe.Subscribe(value); remove => Channels.Pipe.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_StorageInputOutput { add => Channels.StorageInputOutput.Subscribe(value); remove => Channels.StorageInputOutput.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_UIButton { add => Channels.UIButton.Subscribe(value); remove => Channels.UIButton.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_Game { add => Channels.Game.Subscribe(value); remove => Channels.Game.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_Production { add => Channels.Production.Subscribe(value); remove => Channels.Production.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_FluidRig { add => Channels.FluidRig.Subscribe(value); remove => Channels.FluidRig.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_Miner { add => Channels.Miner.Subscribe(value); remove => Channels.Miner.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_Buyer { add => Channels.Buyer.Subscribe(value); remove => Channels.Buyer.Unsubscribe(value); }

    public static event EventHandler<OnTickEventArgs>? OnTick_CargoRocket { add => Channels.CargoRocket.Subscribe(value); remove => Channels.CargoRocket.Unsubscribe(value); }

    public static event EventHandler<OnTimeEventArgs>? OnTime_MoveItems { add => Channels.MoveItems.Subscribe(value); remove => Channels.MoveItems.Unsubscribe(value); }

    public static event EventHandler<OnTimeEventArgs>? OnTime_MoveTrains { add => Channels.MoveTrains.Subscribe(value); remove => Channels.MoveTrains.Unsubscribe(value); }

    public override void Awake()
    {
        tick = 0;
        time = 0f;
        tickTimer = 0f;
        tickSteps = 0;
        gameIsReady = false;
        // The lists outlive the previous game scene; this is what drops its subscribers.
        Channels.ClearAll();
    }

    public void SetGameReady() => gameIsReady = true;

    /// <summary>Fixed steps in one game tick.</summary>
    public int StepsPerTick => Math.Max(1, (int)MathF.Round(TICK_TIMER_MAX / Time.FixedDeltaTime));

    /// <summary>
    /// Every fixed step moves the items and trains; every tenth also fires the game tick, right after
    /// the step's movement. Counting steps rather than frame seconds keeps the ticks and the movement in
    /// the same order at any frame rate and any game speed.
    /// </summary>
    public override void FixedUpdate()
    {
        if (!gameIsReady)
        {
            return;
        }
        time = Time.FixedDeltaTime;
        var channels = Channels;
        if (channels.MoveItems.Count > 0)
        {
            itemsArgs.time = time;
            channels.MoveItems.Fire(this, itemsArgs);
        }
        if (channels.MoveTrains.Count > 0)
        {
            trainsArgs.time = time;
            channels.MoveTrains.Fire(this, trainsArgs);
        }
        tickSteps++;
        var perTick = StepsPerTick;
        if (tickSteps >= perTick)
        {
            tickSteps -= perTick;
            Tick(channels);
        }
        tickTimer = tickSteps * time;
    }

    private void Tick(TickChannels channels)
    {
        tick++;
        Fire(channels.Pipe, pipeArgs);
        if ((tick & 1) == 0)
        {
            Fire(channels.StorageInputOutput, storageArgs);
            Fire(channels.UIButton, buttonArgs);
        }
        if (tick % 5 == 0)
        {
            Fire(channels.Game, gameArgs);
            Fire(channels.Production, productionArgs);
            Fire(channels.FluidRig, fluidRigArgs);
            Fire(channels.Miner, minerArgs);
        }
        if (tick % 25 == 0)
        {
            Fire(channels.Buyer, buyerArgs);
            Fire(channels.CargoRocket, rocketArgs);
        }
    }

    private void Fire(TickChannel<OnTickEventArgs> channel, OnTickEventArgs args)
    {
        if (channel.Count == 0)
        {
            return;
        }
        args.tick = tick;
        channel.Fire(this, args);
    }
}
