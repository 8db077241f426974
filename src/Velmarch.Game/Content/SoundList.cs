namespace Velmarch.Game.Content;

/// <summary>The music the game composes for itself, and how the player hears it.</summary>
public sealed class SoundList
{
    /// <summary>"Random" or "next" (the order of the list, starting over after the last).</summary>
    public string musicOrder = "Random";

    /// <summary>Seed of the sound effects.</summary>
    public int effectsSeed = 1;
    public List<MusicTrack> music = new();
}

/// <summary>One piece of music: its clip key, its length and the seed it is composed from.</summary>
public sealed class MusicTrack
{
    public string key = "";
    public float seconds;
    public int seed;
}
