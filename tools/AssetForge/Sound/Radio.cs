using System.Diagnostics;

namespace Tervalor.AssetForge;

/// <summary>
/// Field-radio voices: espeak-ng speaks the line into a temporary WAV at generation time, then the line
/// goes through a handset chain (band-pass, overdrive, hiss, squelch bursts and key clicks).
/// </summary>
public static class Radio
{
    /// <summary>Thrown when espeak-ng is not installed; the caller keeps the committed voice clips.</summary>
    public sealed class SpeechUnavailableException(string message) : Exception(message);

    public static bool SpeechAvailable()
    {
        try
        {
            var (code, _) = RunEspeak(["--version"]);
            return code == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static (int Code, string Err) RunEspeak(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("espeak-ng")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Arguments go one by one, never through a shell.
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new SpeechUnavailableException("espeak-ng did not start");
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            throw new SpeechUnavailableException("espeak-ng timed out");
        }
        return (p.ExitCode, err.Result);
    }

    /// <summary>Speaks text with espeak-ng; returns samples at the voice's rate (22,050 Hz).</summary>
    public static (float[] Samples, int Rate) Speak(string text, string voice, int wordsPerMinute, int pitch)
    {
        var tmp = Path.Combine(Paths.Scratch, $"voice-{Guid.NewGuid():N}.wav");
        try
        {
            (int Code, string Err) r;
            try
            {
                r = RunEspeak(["-v", voice, "-s", wordsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    "-p", pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-a", "180", "-w", tmp, text]);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new SpeechUnavailableException($"espeak-ng is not installed ({e.Message})");
            }
            if (r.Code != 0 || !File.Exists(tmp))
            {
                throw new SpeechUnavailableException($"espeak-ng failed ({r.Code}): {r.Err.Trim()}");
            }
            return Wav.Read(tmp);
        }
        finally
        {
            File.Delete(tmp);
        }
    }

    /// <summary>The click of a handset's push-to-talk key: a sharp tick with a little ring.</summary>
    public static float[] KeyClick(Rng rng, int rate)
    {
        var n = (int)(0.02 * rate);
        var o = Dsp.Noise(rng, n);
        Dsp.Env(o, rate, Dsp.Ad(0.0002, 0.0012));
        var ring = Dsp.Sine(rate, n, _ => rng.Range(1800, 2300));
        Dsp.Env(ring, rate, Dsp.Ad(0.0002, 0.003));
        Dsp.Mix(o, ring, 0.6);
        Dsp.Filter(o, Biquad.HighPass(rate, 500));
        return o;
    }

    /// <summary>The handset's pass band: about 350 Hz to 3 kHz, steep on both sides, a nasal bump.</summary>
    public static float[] BandLimit(float[] x, int rate)
    {
        var o = (float[])x.Clone();
        Dsp.Filter(o,
            Biquad.HighPass(rate, 350, 0.8), Biquad.HighPass(rate, 350, 0.8),
            Biquad.LowPass(rate, 3000, 0.8), Biquad.LowPass(rate, 3000, 0.8),
            Biquad.Peak(rate, 1500, 1.2, 4));
        return o;
    }

    /// <summary>Puts a dry voice on the radio: key click, squelch burst, band-limited distorted voice with hiss, squelch tail, release click.</summary>
    public static float[] Transmit(Rng rng, float[] voice, int rate, double drive = 6)
    {
        // Trim espeak's silent lead-in and tail.
        var first = Array.FindIndex(voice, v => Math.Abs(v) > 0.01);
        var last = Array.FindLastIndex(voice, v => Math.Abs(v) > 0.01);
        if (first < 0)
        {
            throw new InvalidDataException("espeak-ng produced silence");
        }
        var dry = voice[first..(last + 1)];
        Dsp.Fades(dry, rate, 0.003, 0.01);
        Dsp.NormalizePeak(dry, 0.9);

        var lead = (int)(0.09 * rate);
        var tailLen = (int)(0.22 * rate);
        var n = lead + dry.Length + tailLen;
        var o = new float[n];

        var v = BandLimit(dry, rate);
        Dsp.Overdrive(v, drive, 0.1);
        v = BandLimit(v, rate);
        Dsp.NormalizePeak(v, 0.8);
        Dsp.Mix(o, v, 1, lead);

        // Static under the whole transmission, louder in the squelch bursts at each end.
        var hiss = Dsp.Noise(rng, n);
        var tailStart = (double)(lead + dry.Length) / rate;
        var squelch = Dsp.Points((0, 0), (0.01, 0), (0.013, 0.6), (0.065, 0.6), (0.075, 0.07), (tailStart, 0.07), (tailStart + 0.005, 0.55), (tailStart + 0.14, 0.55));
        Dsp.Env(hiss, rate, t => t < tailStart + 0.14 ? squelch(t) : 0.55 * Math.Exp(-(t - tailStart - 0.14) / 0.02));
        Dsp.Mix(o, BandLimit(hiss, rate), 0.6);
        Dsp.Mix(o, KeyClick(rng, rate), 0.8, 0);
        Dsp.Mix(o, KeyClick(rng, rate), 0.6, n - (int)(0.05 * rate));
        Dsp.DcBlock(o);
        Dsp.Fades(o, rate, 0.0003, 0.01);
        return o;
    }
}
