namespace Tarvell.Engine.Rendering;

/// <summary>
/// Makes the game's sound effects and music from oscillators and noise at start-up, so no
/// recordings ship with the game. Output is mono float samples in [-1, 1].
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>Merge notes climb a major pentatonic scale, one step per merge in a move.</summary>
    public const int MergeNoteCount = 12;

    public static float[] Click() => Render(0.05f, (t, _) => Sine(t, 1800f) * Decay(t, 60f) * 0.5f);

    public static float[] MergeNote(int step)
    {
        var frequency = PentatonicStep(523.25f, step); // from C5 upward
        return Render(0.32f, (t, _) =>
            (Sine(t, frequency) * 0.7f + Sine(t, frequency * 2f) * 0.2f + Sine(t, frequency * 3f) * 0.1f)
            * Attack(t, 0.004f) * Decay(t, 9f) * 0.55f);
    }

    public static float[] Placed() => Render(0.12f, (t, _) =>
        Sine(t, 220f - 600f * t) * Decay(t, 30f) * 0.6f);

    public static float[] Bomb()
    {
        var noise = new Random(7);
        return Render(0.9f, (t, _) =>
            ((float)(noise.NextDouble() * 2 - 1) * Decay(t, 5f) * 0.6f + Sine(t, 90f - 50f * t) * Decay(t, 3f) * 0.6f)
            * Attack(t, 0.003f));
    }

    public static float[] Coins() => Render(0.45f, (t, _) =>
    {
        var first = Square(t, 1318.5f) * Decay(t, 14f) * 0.22f;
        var second = t < 0.08f ? 0f : Square(t - 0.08f, 1975.5f) * Decay(t - 0.08f, 10f) * 0.22f;
        return first + second;
    });

    public static float[] Swoosh(float seconds, float from, float to) => Render(seconds, (t, d) =>
        Sine(t, from + (to - from) * (t / d)) * Attack(t, 0.01f) * (1f - t / d) * 0.45f);

    public static float[] Arpeggio(float baseFrequency, int notes, float noteSeconds, bool rising)
    {
        var total = notes * noteSeconds + 0.25f;
        return Render(total, (t, _) =>
        {
            var index = Math.Min(notes - 1, (int)(t / noteSeconds));
            var local = t - index * noteSeconds;
            var step = rising ? index * 2 : (notes - 1 - index) * 2;
            return Triangle(t, PentatonicStep(baseFrequency, step)) * Attack(local, 0.005f) * Decay(local, 6f) * 0.45f;
        });
    }

    public static float[] Smash()
    {
        var noise = new Random(11);
        return Render(0.3f, (t, _) =>
            ((float)(noise.NextDouble() * 2 - 1) * 0.5f + Sine(t, 140f) * 0.5f) * Decay(t, 16f) * 0.7f);
    }

    public static float[] Confetti()
    {
        var noise = new Random(3);
        return Render(0.8f, (t, _) =>
            (float)(noise.NextDouble() * 2 - 1) * Decay(t, 6f) * 0.25f + Sine(t, 1046.5f) * Decay(t, 5f) * 0.25f);
    }

    /// <summary>A soft eight-bar loop; its length is a whole number of bars so it loops without a seam.</summary>
    public static float[] MusicLoop()
    {
        const float beat = 0.5f; // 120 beats per minute
        float[] roots = [130.81f, 110.00f, 174.61f, 196.00f]; // C, A, F, G
        float[] melody = [0, 2, 4, 7, 9, 7, 4, 2];
        var length = roots.Length * 2 * 4 * beat;
        return Render(length, (t, _) =>
        {
            var beatIndex = (int)(t / beat);
            var inBeat = t - beatIndex * beat;
            var root = roots[beatIndex / 8 % roots.Length];
            var bass = Triangle(t, root) * 0.18f;
            var note = PentatonicStep(root * 4f, (int)melody[beatIndex % melody.Length] / 2);
            var lead = Sine(t, note) * Attack(inBeat, 0.01f) * Decay(inBeat, 4f) * 0.14f;
            var pad = (Sine(t, root * 2f) + Sine(t, root * 3f)) * 0.04f;
            return bass + lead + pad;
        });
    }

    /// <summary>Frequency of the given step of a major pentatonic scale above <paramref name="root"/>.</summary>
    public static float PentatonicStep(float root, int step)
    {
        int[] semitones = [0, 2, 4, 7, 9];
        var octave = step / semitones.Length;
        var semitone = semitones[step % semitones.Length] + 12 * octave;
        return root * MathF.Pow(2f, semitone / 12f);
    }

    /// <summary>16-bit little-endian PCM, clipped.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A RIFF/WAVE file image of mono 16-bit samples.</summary>
    public static byte[] ToWav(float[] samples)
    {
        var pcm = ToPcm16(samples);
        using var stream = new MemoryStream(44 + pcm.Length * 2);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(36 + pcm.Length * 2);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(pcm.Length * 2);
        foreach (var sample in pcm) writer.Write(sample);
        writer.Flush();
        return stream.ToArray();
    }

    private static float[] Render(float seconds, Func<float, float, float> voice)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = voice(i / (float)SampleRate, seconds);
        // Layered voices can add up past full scale; scale them down rather than clip (a harsh buzz).
        var peak = 0f;
        foreach (var sample in samples) peak = MathF.Max(peak, MathF.Abs(sample));
        if (peak > 0.95f)
            for (var i = 0; i < samples.Length; i++) samples[i] *= 0.95f / peak;
        // A short fade at the end so no clip ends on a click.
        var fade = Math.Min(samples.Length, SampleRate / 200);
        for (var i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
        return samples;
    }

    private static float Sine(float t, float frequency) => MathF.Sin(2f * MathF.PI * frequency * t);
    private static float Square(float t, float frequency) => Sine(t, frequency) >= 0 ? 1f : -1f;
    private static float Triangle(float t, float frequency)
    {
        var phase = t * frequency - MathF.Floor(t * frequency);
        return 4f * MathF.Abs(phase - 0.5f) - 1f;
    }
    private static float Decay(float t, float rate) => MathF.Exp(-rate * t);
    private static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;
}
