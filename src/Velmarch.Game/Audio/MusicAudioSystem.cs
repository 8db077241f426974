using Velmarch.Game.Persistence;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Audio;

/// <summary>
/// The background music: one player for the whole run that survives scene changes (a second one, made
/// by a later scene, removes itself). Whenever nothing plays it starts the next piece, chosen at random
/// or in list order. A piece not rendered yet is waited for, so the first minutes are not silent.
/// </summary>
public sealed class MusicAudioSystem : Component
{
    public AudioSource musicSource = null!;
    public MusicOrder musicOrder;
    public List<AudioClip> musicList = new();
    public int currentSong;

    // Its own generator: drawing from the shared one would shift what a world's seed generates.
    private GameRandom random = new();

    public static MusicAudioSystem? Instance() => GameRuntime.Current.Instances.Get<MusicAudioSystem>();

    /// <summary>The run's player, created when there is none.</summary>
    public static MusicAudioSystem Ensure()
    {
        var runtime = GameRuntime.Current;
        var existing = runtime.Scenes.PersistentScene.FindObjectOfType<MusicAudioSystem>();
        if (existing.IsAlive() && !existing!.removing)
        {
            return existing;
        }
        return new SceneObject(nameof(MusicAudioSystem)).AddComponent<MusicAudioSystem>();
    }

    private bool removing;

    public override void Awake()
    {
        var list = new List<MusicAudioSystem>();
        Runtime.Scenes.FindObjectsOfType(list);
        foreach (var other in list)
        {
            if (!ReferenceEquals(other, this) && other.IsAlive() && !other.removing)
            {
                removing = true;
                SceneObject.Destroy();
                return;
            }
        }
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
        musicSource = SceneObject.AddComponent<AudioSource>();
        musicSource.MixerGroup = AudioVolumes.MusicGroup;
        var bank = SoundBank.Of(Runtime);
        musicOrder = bank.Order;
        musicList.AddRange(bank.Music);
        random = new GameRandom((int)(Runtime.Service<SaveIndexClock>().Now().Ticks & 0x7FFFFFFF));
        AudioVolumes.Apply(Runtime.Settings, AudioSystem.Of(Runtime).Mixer);
        SceneObject.AddComponent<InterfaceSounds>();
    }

    public override void Update()
    {
        if (removing || musicList.Count == 0 || musicSource.IsPlaying || musicSource.IsPaused)
        {
            return;
        }
        var ready = SoundBank.Of(Runtime).IsReady;
        AudioClip clip;
        if (musicOrder == MusicOrder.Random)
        {
            clip = musicList[random.Range(0, musicList.Count)];
            if (!ready(clip.Key))
            {
                return;
            }
        }
        else
        {
            if (currentSong >= musicList.Count || currentSong < 0)
            {
                currentSong = 0;
            }
            clip = musicList[currentSong];
            if (!ready(clip.Key))
            {
                return;
            }
            currentSong++;
        }
        musicSource.Clip = clip;
        musicSource.Play();
    }
}
