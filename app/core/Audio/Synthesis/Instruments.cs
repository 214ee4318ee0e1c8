namespace Wumblet.App.Core;

/// <summary>The timbres a sound file can name. All are soft: sine partials, gentle attacks, no hard edges.</summary>
public enum Instrument
{
    /// <summary>A struck wooden bar: a round fundamental with a quickly fading fourth partial.</summary>
    Marimba,
    /// <summary>A small glockenspiel bell with slightly stretched partials; rings long.</summary>
    Bell,
    /// <summary>A soft plucked string.</summary>
    Pluck,
    /// <summary>A round, held bass note.</summary>
    Bass,
    /// <summary>A slow, warm swell of two slightly detuned sines.</summary>
    Pad,
    /// <summary>A short wooden tick (the note sets its pitch).</summary>
    WoodBlock,
    /// <summary>A soft rattle of pink noise (the note is ignored).</summary>
    Shaker,
    /// <summary>A soft, low thump that falls in pitch.</summary>
    SoftKick,
    /// <summary>A plain sine with a soft envelope over the note's length.</summary>
    Sine,
}

/// <summary>Renders notes of the <see cref="Instrument"/>s into a mono buffer (added to what is there).</summary>
internal static class Instruments
{
    /// <summary>Adds one note starting at <paramref name="start"/> (a sample index) held for <paramref name="hold"/> seconds.</summary>
    public static void Note(float[] buffer, int start, Instrument instrument, float frequency, float hold, float gain, int rate)
    {
        switch (instrument)
        {
            case Instrument.Marimba:
            {
                // Low notes ring longer than high ones, as on the real bars.
                float tau = Math.Clamp(0.45f * MathF.Pow(440f / frequency, 0.35f), 0.12f, 0.9f);
                Partial(buffer, start, frequency, gain, tau, 0.0015f, rate);
                Partial(buffer, start, frequency * 3.93f, gain * 0.22f, Math.Min(tau, 0.07f), 0.0015f, rate);
                Partial(buffer, start, frequency * 9.6f, gain * 0.05f, 0.012f, 0.0008f, rate);
                break;
            }
            case Instrument.Bell:
                Partial(buffer, start, frequency, gain, 1.1f, 0.001f, rate);
                Partial(buffer, start, frequency * 2.0f, gain * 0.38f, 0.7f, 0.001f, rate);
                Partial(buffer, start, frequency * 3.01f, gain * 0.16f, 0.4f, 0.001f, rate);
                Partial(buffer, start, frequency * 4.17f, gain * 0.09f, 0.25f, 0.001f, rate);
                Partial(buffer, start, frequency * 5.43f, gain * 0.04f, 0.15f, 0.001f, rate);
                break;
            case Instrument.Pluck:
                Partial(buffer, start, frequency, gain, 0.42f, 0.003f, rate);
                Partial(buffer, start, frequency * 2f, gain * 0.3f, 0.2f, 0.003f, rate);
                Partial(buffer, start, frequency * 3f, gain * 0.1f, 0.09f, 0.003f, rate);
                break;
            case Instrument.Bass:
                Held(buffer, start, frequency, gain, hold, 0.012f, 0.09f, 1.6f, rate);
                Held(buffer, start, frequency * 2f, gain * 0.15f, hold, 0.012f, 0.09f, 0.5f, rate);
                break;
            case Instrument.Pad:
                Held(buffer, start, frequency, gain * 0.6f, hold, 0.14f, 0.35f, 0f, rate);
                Held(buffer, start, frequency * 1.0045f, gain * 0.35f, hold, 0.14f, 0.35f, 0f, rate);
                Held(buffer, start, frequency * 2f, gain * 0.1f, hold, 0.2f, 0.3f, 0f, rate);
                break;
            case Instrument.WoodBlock:
                Partial(buffer, start, frequency, gain, 0.022f, 0.0005f, rate);
                Partial(buffer, start, frequency * 2.71f, gain * 0.3f, 0.008f, 0.0005f, rate);
                break;
            case Instrument.Shaker:
                ShakerNoise(buffer, start, gain, rate, seed: start);
                break;
            case Instrument.SoftKick:
                Kick(buffer, start, gain, rate);
                break;
            default:
                Held(buffer, start, frequency, gain, hold, 0.02f, 0.08f, 0f, rate);
                break;
        }
    }

    /// <summary>A decaying sine: level rises over <paramref name="attack"/> seconds, then falls as exp(-t / tau) for 6 tau (-52 dB).</summary>
    public static void Partial(float[] buffer, int start, float frequency, float gain, float tau, float attack, int rate)
    {
        if (frequency <= 0 || frequency >= rate * 0.45f || gain == 0) return;
        int length = (int)((attack + tau * 6f) * rate);
        int attackSamples = Math.Max(1, (int)(attack * rate));
        double decay = Math.Exp(-1.0 / (tau * rate));
        var osc = new Oscillator(frequency, rate);
        double level = gain;
        int end = Math.Min(buffer.Length, start + length);
        for (int i = Math.Max(0, start), n = i - start; i < end; i++, n++)
        {
            double s = osc.Next();
            double a = n < attackSamples ? n / (double)attackSamples : 1.0;
            buffer[i] += (float)(s * level * a);
            if (n >= attackSamples) level *= decay;
        }
    }

    /// <summary>A sine held for <paramref name="hold"/> seconds with an attack, a slow sag (tau, 0 = none) and a release after the hold.</summary>
    public static void Held(float[] buffer, int start, float frequency, float gain, float hold, float attack, float release, float sagTau, int rate)
    {
        if (frequency <= 0 || frequency >= rate * 0.45f || gain == 0) return;
        hold = Math.Max(hold, attack);
        int holdSamples = (int)(hold * rate);
        int releaseSamples = Math.Max(1, (int)(release * rate));
        int attackSamples = Math.Max(1, (int)(attack * rate));
        double sag = sagTau > 0 ? Math.Exp(-1.0 / (sagTau * rate)) : 1.0;
        var osc = new Oscillator(frequency, rate);
        double level = gain;
        int end = Math.Min(buffer.Length, start + holdSamples + releaseSamples);
        for (int i = Math.Max(0, start), n = i - start; i < end; i++, n++)
        {
            double s = osc.Next();
            double a = n < attackSamples ? n / (double)attackSamples : 1.0;
            if (n >= holdSamples) a *= 1.0 - (n - holdSamples) / (double)releaseSamples;
            buffer[i] += (float)(s * level * a);
            level *= sag;
        }
    }

    private static void ShakerNoise(float[] buffer, int start, float gain, int rate, int seed)
    {
        var rng = new Random(seed);
        int length = (int)(0.09f * rate);
        int attack = (int)(0.004f * rate);
        double decay = Math.Exp(-1.0 / (0.025 * rate));
        double level = gain * 0.5;
        float b0 = 0, b1 = 0, prev = 0;
        int end = Math.Min(buffer.Length, start + length);
        for (int i = Math.Max(0, start), n = i - start; i < end; i++, n++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            b0 = 0.99f * b0 + white * 0.1f;
            b1 = 0.9f * b1 + white * 0.3f;
            float pink = b0 + b1 + white * 0.2f;
            // A gentle high-pass keeps it light without hiss.
            float v = pink - prev;
            prev = pink;
            double a = n < attack ? n / (double)attack : 1.0;
            buffer[i] += (float)(v * level * a);
            if (n >= attack) level *= decay;
        }
    }

    private static void Kick(float[] buffer, int start, float gain, int rate)
    {
        int length = (int)(0.35f * rate);
        double phase = 0;
        double decay = Math.Exp(-1.0 / (0.11 * rate));
        double level = gain;
        int attack = (int)(0.002f * rate);
        int end = Math.Min(buffer.Length, start + length);
        for (int i = Math.Max(0, start), n = i - start; i < end; i++, n++)
        {
            double t = n / (double)rate;
            double f = 45 + 70 * Math.Exp(-t / 0.04);
            phase += f / rate;
            double a = n < attack ? n / (double)attack : 1.0;
            buffer[i] += (float)(Math.Sin(phase * Math.PI * 2) * level * a);
            if (n >= attack) level *= decay;
        }
    }

    /// <summary>A sine by rotation (no per-sample sine call), renormalised now and then against drift.</summary>
    private struct Oscillator
    {
        private double _s, _c;
        private readonly double _sinW, _cosW;
        private int _n;

        public Oscillator(double frequency, int rate)
        {
            double w = 2 * Math.PI * frequency / rate;
            _sinW = Math.Sin(w);
            _cosW = Math.Cos(w);
            _s = 0;
            _c = 1;
            _n = 0;
        }

        public double Next()
        {
            double s = _s;
            double ns = _s * _cosW + _c * _sinW;
            double nc = _c * _cosW - _s * _sinW;
            _s = ns;
            _c = nc;
            if (++_n == 4096)
            {
                _n = 0;
                double m = Math.Sqrt(_s * _s + _c * _c);
                _s /= m;
                _c /= m;
            }
            return s;
        }
    }
}
