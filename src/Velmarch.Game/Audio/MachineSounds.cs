using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Audio;

/// <summary>
/// The sound of the working factory. Of all machines that work, only the few nearest the camera are
/// heard, each through one of a fixed set of looping voices in the "Machines" group, quieter with
/// distance and placed left or right as the camera sees them; conveyors carrying goods near the camera
/// add a hum. A factory of 2,000 machines costs the same few voices as one of ten.
/// </summary>
public sealed class MachineSounds : Component
{
    /// <summary>Machines heard at once.</summary>
    public const int MaxVoices = 8;

    /// <summary>Seconds between two choices of which machines are heard.</summary>
    public const float RefreshSeconds = 0.25f;

    private const float HumRadius = 14f;
    private const int HumFullCount = 12;

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly BuildingMain?[] chosen = new BuildingMain?[MaxVoices];
    private readonly float[] chosenDistance = new float[MaxVoices];
    private readonly Dictionary<BuildingMain, string?> kinds = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoxCollider> nearby = new();
    private AudioSource hum = null!;
    private float sinceRefresh = RefreshSeconds;

    public static MachineSounds? Instance() => GameRuntime.Current.Instances.Get<MachineSounds>();

    /// <summary>Machines being heard right now (for the statistics and tests).</summary>
    public int ActiveVoices
    {
        get
        {
            var count = 0;
            foreach (var voice in voices)
            {
                count += voice.Building is not null ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>The building a voice is playing, or null.</summary>
    public BuildingMain? VoiceBuilding(int index) => voices[index].Building;

    public AudioSource VoiceSource(int index) => voices[index].Source;

    /// <summary>Conveyor segments with goods counted around the camera at the last refresh.</summary>
    public int HummingConveyors { get; private set; }

    public AudioSource HumSource => hum;

    public override void Awake()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.MixerGroup = AudioVolumes.MachinesGroup;
            source.Loop = true;
            voices[i] = new Voice(source);
        }
        hum = SceneObject.AddComponent<AudioSource>();
        hum.MixerGroup = AudioVolumes.MachinesGroup;
        hum.Loop = true;
        hum.Clip = SoundBank.Of(Runtime).Effect(SoundKeys.ConveyorHum);
    }

    public override void Update()
    {
        sinceRefresh += Time.UnscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds)
        {
            return;
        }
        sinceRefresh = 0f;
        var camera = Runtime.Renderers.MainCamera;
        // A paused factory stands still, and so falls silent.
        if (camera is null || !camera.IsAlive() || Time.TimeScale <= 0f)
        {
            Refresh(null);
            return;
        }
        var underground = CameraMovement.Instance() is { } movement && movement.currentCamera is { } current && current.Position.Y < -2.5f;
        Refresh(SoundListener.From(camera, underground ? -50f : 0f));
    }

    /// <summary>Chooses who is heard from <paramref name="listener"/> (nobody without one) and sets every voice.</summary>
    public void Refresh(SoundListener? listener)
    {
        Array.Clear(chosen);
        var picked = 0;
        if (listener is { } ear)
        {
            picked = PickNearest(ear);
        }
        // Voices that keep their machine keep playing without a restart; the rest are handed over.
        for (var v = 0; v < voices.Length; v++)
        {
            var voice = voices[v];
            if (voice.Building is null)
            {
                continue;
            }
            var keep = -1;
            for (var c = 0; c < picked; c++)
            {
                if (ReferenceEquals(chosen[c], voice.Building))
                {
                    keep = c;
                    break;
                }
            }
            if (keep < 0)
            {
                voice.Source.Stop();
                voice.Building = null;
                continue;
            }
            Place(voice, listener!.Value, chosenDistance[keep]);
            chosen[keep] = null;
        }
        for (var c = 0; c < picked; c++)
        {
            if (chosen[c] is not { } building)
            {
                continue;
            }
            foreach (var voice in voices)
            {
                if (voice.Building is null)
                {
                    voice.Building = building;
                    voice.Source.Clip = SoundBank.Of(Runtime).Effect(KindOf(building)!);
                    Place(voice, listener!.Value, chosenDistance[c]);
                    voice.Source.Play();
                    break;
                }
            }
        }
        UpdateHum(listener);
    }

    // The nearest audible machines, closest first, with an insertion into a fixed array: no sorting of
    // the whole factory and nothing allocated.
    private int PickNearest(SoundListener ear)
    {
        var sounding = BuildingNotices.Of(Runtime).Sounding;
        var count = 0;
        for (var i = 0; i < sounding.Count; i++)
        {
            var building = sounding[i];
            if (!building.IsAlive())
            {
                continue;
            }
            var distance = ear.Distance(building.SceneObject.Position);
            if (!(distance < SoundListener.HearingDistance) || (count == MaxVoices && distance >= chosenDistance[count - 1]))
            {
                continue;
            }
            if (KindOf(building) is null)
            {
                continue;
            }
            var at = count < MaxVoices ? count++ : MaxVoices - 1;
            while (at > 0 && chosenDistance[at - 1] > distance)
            {
                chosen[at] = chosen[at - 1];
                chosenDistance[at] = chosenDistance[at - 1];
                at--;
            }
            chosen[at] = building;
            chosenDistance[at] = distance;
        }
        return count;
    }

    private static void Place(Voice voice, SoundListener ear, float distance)
    {
        voice.Source.Volume = SoundListener.Attenuation(distance) * 0.7f;
        voice.Source.Pan = ear.Pan(voice.Building!.SceneObject.Position);
    }

    /// <summary>The loop a working building makes, or null for one that makes none (a rocket has its own sounds).</summary>
    public string? KindOf(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (kinds.TryGetValue(building, out var kind))
        {
            return kind;
        }
        if (kinds.Count > 4096)
        {
            kinds.Clear();
        }
        kind = LoopOf(building);
        kinds[building] = kind;
        return kind;
    }

    public static string? LoopOf(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.GetComponent<Miner>() is not null)
        {
            return SoundKeys.MinerLoop;
        }
        if (building.GetComponent<FluidRig>() is not null)
        {
            return SoundKeys.PumpLoop;
        }
        if (building.GetComponent<Generator>() is not null)
        {
            return SoundKeys.GeneratorLoop;
        }
        if (building.GetComponent<BuildingProduction>() is null)
        {
            return null;
        }
        return building.CatalogueBuilding?.typeOfRecipe switch
        {
            TypeOfRecipes.Furnace or TypeOfRecipes.AlloyFurnace or TypeOfRecipes.Refinery or TypeOfRecipes.Solidifier => SoundKeys.FurnaceLoop,
            _ => SoundKeys.AssemblerLoop,
        };
    }

    private void UpdateHum(SoundListener? listener)
    {
        var busy = 0;
        if (listener is { } ear)
        {
            nearby.Clear();
            Runtime.Physics.OverlapBox(ear.Focus, new System.Numerics.Vector3(HumRadius, 4f, HumRadius), System.Numerics.Quaternion.Identity, BuildingLayers.BuildingMask, nearby);
            for (var i = 0; i < nearby.Count && busy < HumFullCount; i++)
            {
                var conveyor = nearby[i].SceneObject.GetComponentInParent<ConveyorSystem>();
                if (conveyor is not null && conveyor.items.Count > 0)
                {
                    busy++;
                }
            }
        }
        HummingConveyors = busy;
        var volume = listener is { } heard ? MathF.Min(1f, busy / (float)HumFullCount) * SoundListener.Attenuation(0.35f * heard.Height) * 0.5f : 0f;
        if (volume <= 0.001f)
        {
            hum.Stop();
            return;
        }
        hum.Volume = volume;
        if (!hum.IsPlaying)
        {
            hum.Play();
        }
    }

    private sealed class Voice(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public BuildingMain? Building { get; set; }
    }
}
