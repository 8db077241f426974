using System.Globalization;
using Velmarch.Game.Content;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Audio.Synthesis;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Audio;

/// <summary>
/// Every clip the game plays, all of them made by the game itself: the music of the content's list
/// and the effects of <see cref="SoundEffects"/>. The program renders them in the background
/// (<see cref="Jobs"/>); until a clip is ready, <see cref="IsReady"/> says so and the music waits.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Raise with any change to the composer, so cached music is made again.</summary>
    public const int MusicVersion = 1;

    private readonly Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);
    private readonly List<AudioClip> music = new();

    public SoundBank()
        : this(new SoundList())
    {
    }

    public SoundBank(SoundList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        List = list;
        foreach (var key in SoundKeys.Effects)
        {
            effects[key] = new AudioClip(key, SoundEffects.Length(key));
        }
        foreach (var track in list.music)
        {
            music.Add(new AudioClip(track.key, track.seconds));
        }
    }

    public SoundList List { get; }

    /// <summary>The bank of the run, from the installed content.</summary>
    public static SoundBank Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.Service<Holder>();
        return holder.Bank ??= new SoundBank(ShellContent.Of(runtime).sounds);
    }

    /// <summary>Whether a clip can be heard yet; every clip is ready where nothing is rendered (no sound card, tests).</summary>
    public Func<string, bool> IsReady { get; set; } = static _ => true;

    public IReadOnlyList<AudioClip> Music => music;

    public MusicOrder Order => string.Equals(List.musicOrder, "next", StringComparison.Ordinal) ? MusicOrder.next : MusicOrder.Random;

    public AudioClip Effect(string key) =>
        effects.TryGetValue(key, out var clip) ? clip : throw new ArgumentOutOfRangeException(nameof(key), key, "No such sound effect.");

    /// <summary>What to render: the effects first (short, and heard at once), then the music.</summary>
    public List<SoundJob> Jobs()
    {
        var jobs = new List<SoundJob>();
        var seed = List.effectsSeed;
        foreach (var key in SoundKeys.Effects)
        {
            var effect = key;
            jobs.Add(new SoundJob(key, string.Create(CultureInfo.InvariantCulture, $"effect|{SoundEffects.Version}|{key}|{seed}"),
                () => SoundEffects.Render(effect, seed)));
        }
        foreach (var track in List.music)
        {
            var t = track;
            jobs.Add(new SoundJob(track.key, string.Create(CultureInfo.InvariantCulture, $"music|{MusicVersion}|{t.seed}|{t.seconds}"),
                () => AmbientComposer.Render(t.seed, t.seconds)));
        }
        return jobs;
    }

    private sealed class Holder
    {
        public SoundBank? Bank { get; set; }
    }
}
