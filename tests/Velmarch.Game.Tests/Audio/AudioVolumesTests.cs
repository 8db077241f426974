/*
 * Checks how AudioVolumes.Apply carries stored slider values to the mixer's decibel levels, with
 * music and machines set independently.
 */
using Velmarch.Game.Audio;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Tests.Audio;

public sealed class AudioVolumesTests
{
    [Theory]
    [InlineData(null, null, -40f, -40f)]
    [InlineData(100f, 0f, -20f, -60f)]
    [InlineData(75f, 25f, -30f, -50f)]
    public void TheStoredSlidersSetTheMusicAndMachinesVolumes(float? music, float? machines, float musicDb, float machinesDb)
    {
        // A null case leaves its key unwritten, so Apply must supply the default, -40 dB. The
        // stored cases lie on one line: 0 gives -60, 25 gives -50, 75 gives -30 and 100 gives -20.
        var settings = new StoredSettings(null);
        if (music is { } m)
        {
            settings.SetFloat(AudioVolumes.MusicVolumeKey, m);
        }
        if (machines is { } k)
        {
            settings.SetFloat(AudioVolumes.MachinesVolumeKey, k);
        }
        var mixer = new AudioMixer();

        AudioVolumes.Apply(settings, mixer);

        Assert.True(mixer.GetFloat(AudioVolumes.MusicGroup, out var musicNow));
        Assert.True(mixer.GetFloat(AudioVolumes.MachinesGroup, out var machinesNow));
        Assert.Equal((musicDb, machinesDb), (musicNow, machinesNow));
        Assert.Equal(AudioMixer.DecibelsToLinear(machinesDb), mixer.GainFor(AudioVolumes.MachinesGroup), 5);
    }
}
