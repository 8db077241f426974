using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// The speed the world runs at: Space pauses and resumes, 1, 2 and 3 play at 1x, 2x and 4x. It works
/// only through the time scale, so physics steps and game ticks speed up together and nothing else
/// changes; a faster world is the same world sooner. Panels that stop the game (the pause panel, a
/// save) hand the scale back through <see cref="Scale"/> when they let it run again.
/// </summary>
public sealed class GameSpeed : Component
{
    /// <summary>The speed steps keys 1, 2 and 3 choose.</summary>
    public static readonly int[] Multipliers = [1, 2, 4];

    /// <summary>1, 2 or 4.</summary>
    public int Multiplier { get; private set; } = 1;

    /// <summary>Paused by the player (Space), not by a panel.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set while a panel that stops the game (the pause panel) is open; the keys then do nothing.</summary>
    public bool IsHeld { get; set; }

    /// <summary>The time scale the world runs at when no panel holds it.</summary>
    public float Scale => IsPaused ? 0f : Multiplier;

    /// <summary>Raised after the speed or the pause changed.</summary>
    public event Action<GameSpeed>? Changed;

    public static GameSpeed? Instance() => GameRuntime.Current.Instances.Get<GameSpeed>();

    /// <summary>The scale to return to after a panel or a save stopped the game.</summary>
    public static float CurrentScale() => Instance()?.Scale ?? 1f;

    public override void Start() => Apply();

    public override void Update()
    {
        var input = Runtime.Input;
        if (IsHeld || input.IsTextInputActive)
        {
            return;
        }
        if (input.GetKeyDown(Key.Space))
        {
            SetPaused(!IsPaused);
        }
        for (var i = 0; i < Multipliers.Length; i++)
        {
            if (input.GetKeyDown(Key.Digit1 + i))
            {
                SetMultiplier(Multipliers[i]);
            }
        }
    }

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        Apply();
    }

    /// <summary>Plays at 1x, 2x or 4x (and resumes a paused game); other values are ignored.</summary>
    public void SetMultiplier(int multiplier)
    {
        if (Array.IndexOf(Multipliers, multiplier) < 0)
        {
            return;
        }
        Multiplier = multiplier;
        IsPaused = false;
        Apply();
    }

    private void Apply()
    {
        if (!IsHeld)
        {
            Time.TimeScale = Scale;
        }
        Changed?.Invoke(this);
    }
}
