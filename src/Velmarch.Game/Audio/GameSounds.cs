using Velmarch.Game.Buildings;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Audio;

/// <summary>
/// The one-off sounds of the game scene: a building placed or removed (a drawn line of fifty pieces
/// sounds once, not fifty times), a sale, a rocket taking off and coming down. Sales and rockets are
/// heard from where they happen, quieter with distance, and not at all from the far side of the map.
/// </summary>
public sealed class GameSounds : Component
{
    /// <summary>Placements or removals closer together than this make one sound.</summary>
    public const float BuildGap = 0.12f;

    /// <summary>Sales closer together than this make one chime, so a row of buyers does not ring like a bell tower.</summary>
    public const float SaleGap = 1.5f;

    private AudioSource source = null!;
    private BuildingNotices notices = null!;
    private double lastBuild = double.NegativeInfinity;
    private double lastSale = double.NegativeInfinity;

    /// <summary>How many of each were played (for the tests and the statistics).</summary>
    public int PlacedPlayed { get; private set; }

    public int RemovedPlayed { get; private set; }

    public int SalesPlayed { get; private set; }

    public int RocketsPlayed { get; private set; }

    public override void Awake()
    {
        source = SceneObject.AddComponent<AudioSource>();
        source.MixerGroup = AudioVolumes.MachinesGroup;
        notices = BuildingNotices.Of(Runtime);
        Bind(() => notices.Placed += OnPlaced, () => notices.Placed -= OnPlaced);
        Bind(() => notices.Removed += OnRemoved, () => notices.Removed -= OnRemoved);
        Bind(() => notices.Sold += OnSold, () => notices.Sold -= OnSold);
        Bind(() => notices.RocketFlight += OnRocket, () => notices.RocketFlight -= OnRocket);
    }

    private void OnPlaced(BuildingMain building)
    {
        if (BuildSoundDue())
        {
            PlacedPlayed++;
            source.PlayOneShot(SoundBank.Of(Runtime).Effect(SoundKeys.BuildingPlaced), 0.8f);
        }
    }

    private void OnRemoved(BuildingMain building)
    {
        if (BuildSoundDue())
        {
            RemovedPlayed++;
            source.PlayOneShot(SoundBank.Of(Runtime).Effect(SoundKeys.BuildingDeleted), 0.8f);
        }
    }

    private void OnSold(BuildingMain building)
    {
        var now = Time.UnscaledTime;
        var volume = VolumeAt(building);
        if (now - lastSale < SaleGap || volume <= 0f)
        {
            return;
        }
        lastSale = now;
        SalesPlayed++;
        source.PlayOneShot(SoundBank.Of(Runtime).Effect(SoundKeys.SaleChime), 0.6f * volume);
    }

    private void OnRocket(BuildingMain building, bool up)
    {
        var volume = VolumeAt(building);
        if (volume <= 0f)
        {
            return;
        }
        RocketsPlayed++;
        source.PlayOneShot(SoundBank.Of(Runtime).Effect(up ? SoundKeys.RocketLaunch : SoundKeys.RocketLanding), volume);
    }

    private bool BuildSoundDue()
    {
        var now = Time.UnscaledTime;
        if (now - lastBuild < BuildGap)
        {
            return false;
        }
        lastBuild = now;
        return true;
    }

    // Without a camera (headless) everything counts as near.
    private float VolumeAt(BuildingMain building)
    {
        var camera = Runtime.Renderers.MainCamera;
        if (camera is null || !camera.IsAlive() || !building.IsAlive())
        {
            return 1f;
        }
        var ear = SoundListener.From(camera, building.SceneObject.Position.Y < -2.5f ? -50f : 0f);
        return SoundListener.Attenuation(ear.Distance(building.SceneObject.Position));
    }
}
