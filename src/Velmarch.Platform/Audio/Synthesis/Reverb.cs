namespace Velmarch.Platform.Audio.Synthesis;

/// <summary>A small room: four parallel feedback combs and two all-passes, mixed under the dry signal.</summary>
public static class Reverb
{
    // Delays in samples at 44.1 kHz, mutually prime so the echoes do not pile up on one pitch.
    private static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassDelays = [556, 441];

    public static void Apply(float[] samples, int sampleRate, float wet, float feedback = 0.78f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (!(wet > 0f) || samples.Length == 0)
        {
            return;
        }
        var scale = sampleRate / 44100f;
        var output = new float[samples.Length];
        foreach (var delay in CombDelays)
        {
            var line = new float[Math.Max(1, (int)(delay * scale))];
            var pos = 0;
            var damp = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                var delayed = line[pos];
                // A little damping in the loop makes the tail darker than the sound, like a real room.
                damp += 0.35f * (delayed - damp);
                line[pos] = samples[i] + (damp * feedback);
                output[i] += delayed * 0.25f;
                pos = pos + 1 == line.Length ? 0 : pos + 1;
            }
        }
        foreach (var delay in AllPassDelays)
        {
            var line = new float[Math.Max(1, (int)(delay * scale))];
            var pos = 0;
            for (var i = 0; i < output.Length; i++)
            {
                var delayed = line[pos];
                var input = output[i];
                line[pos] = input + (delayed * 0.5f);
                output[i] = delayed - (input * 0.5f);
                pos = pos + 1 == line.Length ? 0 : pos + 1;
            }
        }
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] += output[i] * wet;
        }
    }
}
