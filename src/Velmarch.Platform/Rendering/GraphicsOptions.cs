namespace Velmarch.Platform.Rendering;

/// <summary>
/// The player's picture and window choices as the drawing side reads them: the game writes them from
/// its settings, the desktop program applies them every frame. Window choices carry a change count,
/// so the window is only touched when something was chosen.
/// </summary>
public sealed class GraphicsOptions
{
    private WindowMode windowMode;
    private int windowWidth = 1600;
    private int windowHeight = 900;
    private bool vSync = true;
    private int frameCap = 60;

    /// <summary>Share of the window's pixels the 3D view is drawn at, 0.25..1; the picture is stretched back up.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>How far the cameras draw, in world units; the scene fades into fog before it.</summary>
    public float DrawDistance { get; set; } = 1000f;

    /// <summary>Share of particles drawn, 0 (none) to 1 (all).</summary>
    public float ParticleShare { get; set; } = 1f;

    /// <summary>Level-of-detail bias: small things (items on belts, particles) are drawn up to this many times <see cref="DetailDistancePerBias"/>.</summary>
    public float LodBias { get; set; } = 0.5f;

    /// <summary>Distance at which small things stop being drawn, per unit of <see cref="LodBias"/>.</summary>
    public const float DetailDistancePerBias = 240f;

    /// <summary>Size of the screen controls relative to the window's own fit, 1 = as designed.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>Grows each time a window choice changes.</summary>
    public int WindowChanges { get; private set; }

    public WindowMode WindowMode
    {
        get => windowMode;
        set => Change(ref windowMode, value);
    }

    public int WindowWidth
    {
        get => windowWidth;
        set => Change(ref windowWidth, value);
    }

    public int WindowHeight
    {
        get => windowHeight;
        set => Change(ref windowHeight, value);
    }

    public bool VSync
    {
        get => vSync;
        set => Change(ref vSync, value);
    }

    /// <summary>Frames per second at most; 0 leaves the rate free.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Change(ref frameCap, value);
    }

    /// <summary>Distance up to which small things are drawn.</summary>
    public float DetailDistance => LodBias * DetailDistancePerBias;

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        WindowChanges++;
    }
}
