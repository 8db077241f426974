/*
 * Pins the volume arithmetic of the mixer. Two tables and a round trip check the static
 * conversions between linear gain and decibels, and the last test drives one instance whose named
 * volumes are clamped, announced through Changed and multiplied by the Master gain. That last test
 * is one sequence: each assertion depends on the values set before it.
 */
using Velmarch.Platform.Audio;

namespace Velmarch.Platform.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Follows 20 * log10(linear) between two limits: 100 would give 40 dB and is held at 20, 1e-9
    /// would give -180 and is held at -80. Zero, negative numbers and NaN have no logarithm and
    /// land on the floor too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(1e-9f, -80f)]
    [InlineData(100f, 20f)]
    public void Linear_to_decibels(float linear, float expected)
    {
        Assert.Equal(expected, AudioMixer.LinearToDecibels(linear), 0.001f);
    }

    /// <summary>
    /// The floor means true silence: -80 gives 0, not the 0.0001 of the formula, while -79.9 still
    /// gives 10^(-79.9/20) = 0.0001012. The tolerance is small enough to tell these apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_to_linear(float decibels, float expected)
    {
        Assert.Equal(expected, AudioMixer.DecibelsToLinear(decibels), 0.00001f);
    }

    [Fact]
    public void Conversions_invert_each_other_over_the_slider_range()
    {
        for (var i = 1; i <= 100; i++)
        {
            var linear = i / 100f;
            Assert.Equal(linear, AudioMixer.DecibelsToLinear(AudioMixer.LinearToDecibels(linear)), 0.0001f);
        }
    }

    [Fact]
    public void Named_volumes_are_stored_clamped_and_combine_with_master()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.GetFloat("Music", out var unset));
        Assert.Equal(0f, unset);
        Assert.Equal(1f, mixer.GainFor("Music"));

        var changes = 0;
        mixer.Changed += () => changes++;
        Assert.True(mixer.SetFloat("Music", -6.0206f));
        Assert.True(mixer.SetFloat("Music", -6.0206f));
        Assert.True(mixer.SetFloat("Master", -1000f));
        Assert.False(mixer.SetFloat("Effects", float.NaN));
        // Four calls, two changes: the repeated Music value succeeds without raising the event,
        // and NaN is refused.
        Assert.Equal(2, changes);

        Assert.True(mixer.GetFloat("Master", out var master));
        Assert.Equal(-80f, master);
        Assert.Equal(0f, mixer.GainFor("Music"));

        mixer.SetFloat("Master", 0f);
        Assert.Equal(0.5f, mixer.GainFor("Music"), 0.0001f);
        Assert.Equal(1f, mixer.GainFor(null));
        Assert.False(mixer.GetFloat("Effects", out _));

        mixer.SetFloat("Master", 40f);
        mixer.GetFloat("Master", out master);
        Assert.Equal(20f, master);
    }
}
