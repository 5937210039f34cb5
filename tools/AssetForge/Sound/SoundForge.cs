/*
 * Builds one list of clip recipes and turns it into WAV files plus a README table. Run walks the
 * list from Clips: each entry carries a delegate that synthesises samples, which are then
 * levelled, written to disk and recorded as a Result. Spoken entries go through SpeakLine, which
 * needs the external espeak-ng program; when that is absent, Run measures the WAV already on disk
 * instead. WriteReadme comes last because its table is made from the collected results. No state
 * is kept between runs except the files themselves.
 */
using System.Globalization;
using System.Text;

namespace Tervalor.AssetForge;

/// <summary>
/// Renders every clip the game plays from its recipe, brings each to its loudness target (K-weighted,
/// limited under the clip's ceiling) and writes 16-bit mono WAV under assets/Sounds/. Also rewrites the
/// "## Sounds" section of assets/README.md with the clip list.
/// </summary>
public static class SoundForge
{
    /// <summary>
    /// Speak documents 22,050 Hz as the voice's rate, so at this value SpeakLine passes speech
    /// through without resampling. Audio at this rate can hold frequencies only up to half of it,
    /// 11,025 Hz, which bounds what an effect recipe can use.
    /// </summary>
    public const int EffectRate = 22050;
    /// <summary>
    /// Twice the effect rate, so the music keeps content up to 22,050 Hz at the cost of twice the
    /// samples per second.
    /// </summary>
    public const int MusicRate = 44100;

    /// <summary>
    /// One clip. Target is the clip's own loudness; it already allows for the volume the game plays it at
    /// (PlayVolume), so that what reaches the speaker follows the mix: blasts over guns, radio voices on top,
    /// engines low. Ceiling keeps peak × volume under full scale where the game plays a clip above 1.
    /// </summary>
    public sealed record Clip(string Resource, string Recipe, double Target, double Ceiling, double PlayVolume, bool Loop, int Rate, Func<Rng, int, float[]> Render, bool Spoken = false);

    /// <summary>A radio line: what is said and how espeak-ng says it.</summary>
    public sealed record Line(string Resource, string Text, string Voice, int Speed, int Pitch, double Target, double Ceiling, double PlayVolume, string Use);

    /// <summary>
    /// Target and PlayVolume have to be changed together. Doubling the volume adds about 6 dB, so
    /// radiosound5 at -20 played at 2 is heard at about -14, level with the lines at -14 played at
    /// 1; its ceiling of 0.44 × 2 gives a peak of 0.88. Use is only descriptive text that ends up
    /// in the recipe column.
    /// </summary>
    public static readonly Line[] Lines =
    [
        new("Sounds/RadioSounds/radiosound1", "Air strike complete. Returning to base.", "en-us+m3", 165, 38, -14, 0.89, 1, "player's bomber leaves"),
        new("Sounds/RadioSounds/radiosound2", "Enemy spotted. Stand by.", "en-gb+m1", 170, 45, -14, 0.89, 1, "spare line"),
        new("Sounds/RadioSounds/radiosound3", "Target confirmed. Fire for effect!", "en-us+m1", 175, 42, -14, 0.89, 1, "aiming marker fires"),
        new("Sounds/RadioSounds/radiosound4", "Moving out!", "en-gb+m3", 170, 50, -14, 0.89, 1, "player soldier sent"),
        new("Sounds/RadioSounds/radiosound5", "All units, advance!", "en-us+m7", 165, 35, -20, 0.44, 2, "advance order (played at 2)"),
        new("Sounds/RadioSounds/radiosound6", "Go, go, go!", "en-gb+m2", 185, 55, -14, 0.89, 1, "advance order"),
        new("Sounds/RadioSounds/radiosound7", "Push forward! Take that position!", "en-us+m2", 175, 40, -11, 0.89, 0.5, "advance order (played at 0.5)"),
        new("Sounds/RadioSounds/radiosound8", "Roger that.", "en-gb+m7", 160, 40, -11, 0.89, 0.3, "player soldier sent (played at 0.3)"),
        new("Sounds/RadioSounds/radiosound9", "On my way!", "en-us+m4", 170, 48, -14, 0.89, 1, "player soldier sent"),
    ];

    /// <summary>
    /// Nothing is rendered here: the entries hold delegates that run later, when Run calls Render.
    /// List order is both the order of rendering and the order of the README rows.
    /// </summary>
    public static IReadOnlyList<Clip> Clips()
    {
        // The recipe text is prose for the README and does not drive the renderer, so it must be
        // edited by hand when the renderer changes. It goes unescaped into a Markdown table row,
        // so it must not contain a pipe character or a line break. Where a clip is played above 1,
        // keep ceiling × volume below 1: 0.18 × 5 = 0.9 for the engine loops, 0.3 × 3 = 0.9 for
        // click2.
        var list = new List<Clip>
        {
            new("Sounds/AllSounds/shtbullet", "rifle shot: high-passed noise crack, 22 ms low-passed noise blast, 90 Hz thump, 120 ms rumble tail, ground echo at 110 ms, driven, short outdoor reverb", -16.5, 0.89, 0.425, false, EffectRate, Weapons.Rifle),
            new("Sounds/AllSounds/shtsniper", "sniper rifle: louder crack, 35 ms blast, 70 Hz thump, long 300 ms tail, echo at 240 ms, more reverb", -17, 0.89, 0.55, false, EffectRate, Weapons.Sniper),
            new("Sounds/AllSounds/shtcommando", "carbine/machine-gun round (fired in bursts): short 14 ms blast, 110 Hz thump, small tail", -17.5, 0.89, 0.5, false, EffectRate, Weapons.Carbine),
            new("Sounds/AllSounds/shtantitank", "anti-tank launcher: 60 Hz launch thump and blast, then band-passed rocket hiss sweeping 3 kHz to 500 Hz with sizzle", -22, 0.44, 2, false, EffectRate, Weapons.AntiTank),
            new("Sounds/AllSounds/shtcannon", "field gun: hard crack, 48 Hz boom, 70 ms blast, 0.7 s rolling rumble, late echo at 380 ms, long reverb", -12, 0.89, 0.26, false, EffectRate, Weapons.Cannon),
            new("Sounds/AllSounds/expbomb", "shell burst: bright crack, 55 Hz boom sweeping down, noise body closing from 5 kHz, rumble, debris crackle, driven, outdoor reverb", -14, 0.89, 1, false, EffectRate, Weapons.ShellBlast),
            new("Sounds/AllSounds/expbomb3", "aerial bomb: as the shell burst but deeper (38 Hz), longer (3.6 s), twice the debris", -13, 0.89, 1, false, EffectRate, Weapons.BombBlast),
            new("Sounds/AllSounds/sndrocket", "ballistic rocket launch: ignition thump, roaring low-passed noise closing as it climbs, motor sizzle, reverb", -17, 0.89, 1, false, EffectRate, Weapons.RocketLaunch),
            new("Sounds/AllSounds/sndtank", "tank engine loop (4 s): 31 Hz diesel firing pulses with jitter, exhaust rumble, tread-link clanks (metal modes), gearbox whine; rendered circularly", -34, 0.18, 5, true, EffectRate, Engines.Tank),
            new("Sounds/AllSounds/sndcar", "truck engine loop (3 s): 52 Hz petrol firing with an uneven four-cylinder order, road noise, rattle, transmission whine; rendered circularly", -34, 0.18, 5, true, EffectRate, Engines.Car),
            new("Sounds/AllSounds/sndjet", "jet bomber fly-by (7.5 s): roar and turbine whines put on a straight pass at 115 m/s, doppler, distance and air absorption", -19, 0.89, 1, false, EffectRate, Engines.Jet),
            new("Sounds/AllSounds/sndairplane", "propeller bomber fly-by (8 s): two detuned 70 Hz radial-engine buzzes with blade chop and prop wash, doppler pass at 75 m/s", -19, 0.89, 1, false, EffectRate, Engines.Propeller),
            new("Sounds/AllSounds/sndhelicopter", "helicopter pass (12 s): 5.6 Hz rotor whops (band-passed noise + thump), rotor wash, tail-rotor buzz, turbine whine, slow doppler pass", -15, 0.89, 0.7, false, EffectRate, Engines.Helicopter),
            new("Sounds/AllSounds/snddrone", "drone pass (9 s): 118 Hz two-stroke saw buzz with wobble and propeller noise, overdriven, doppler pass", -14, 0.89, 0.36, false, EffectRate, Engines.Drone),
            new("Sounds/AllSounds/radio1", "radio key click: press click, 0.12 s band-limited squelch, release click", -20, 0.89, 1, false, EffectRate, (r, s) => Ui.RadioClick(r, s, 1)),
            new("Sounds/AllSounds/radio2", "radio key click: press click, longer 0.24 s squelch, release click", -20, 0.89, 1, false, EffectRate, (r, s) => Ui.RadioClick(r, s, 2)),
            new("Sounds/AllSounds/radio3", "radio key click with a 1.4 kHz roger beep", -20, 0.89, 1, false, EffectRate, (r, s) => Ui.RadioClick(r, s, 3)),
            new("Sounds/click1", "button click: 2.6 kHz falling tick with a noise transient (70 ms)", -20, 0.89, 1, false, EffectRate, Ui.Click1),
            new("Sounds/click2", "carousel step: two soft woody tocks at 1.25 kHz and 950 Hz", -29.5, 0.3, 3, false, EffectRate, Ui.Click2),
            new("Sounds/levelup", "rank up: rising G-C-E-G brass arpeggio to a held chord with a bell on top, reverb", -26, 0.3, 3, false, EffectRate, Ui.LevelUp),
            new("Sounds/failsound", "refused: two buzzy pulse/saw notes falling a tritone (B flat to E)", -28, 0.3, 3, false, EffectRate, Ui.Fail),
            new("Sounds/expsound", "experience gained: two rising bell chimes (E6, B6) with sparkle", -30, 0.22, 4, false, EffectRate, Ui.Exp),
            new("Sounds/distance_gunshot", "distant rifle: a dull low-passed shot, strong echo at 300 ms and a long valley reverb", -14, 0.89, 0.15, false, EffectRate, Weapons.DistantShot),
        };
        for (var i = 0; i < Cries.All.Length; i++)
        {
            // The lambda below runs after this loop has ended, so it must capture this per-pass
            // local. Capturing i instead would index with its final value, Cries.All.Length, which
            // is out of range.
            var cry = Cries.All[i];
            // File numbers start at 1, so index 0 becomes dyingsound1. Inserting a cry in the
            // middle of Cries.All therefore renumbers those after it, and their random seeds move
            // with the names.
            list.Add(new($"Sounds/DyingSounds/dyingsound{i + 1}", CryRecipe(cry), -19, 0.89, 1, false, EffectRate, (r, s) => Cries.Render(r, s, cry)));
        }
        // The one entry at MusicRate; Run hands the same rate to the renderer, the loudness step
        // and the WAV header, so they cannot disagree.
        list.Add(new("Sounds/bgmusic", $"menu music loop ({Music.LengthSeconds:0} s, 44.1 kHz): 24-bar march in D minor at 90 bpm, brass melody, string pad, oom-pah bass, timpani, snare with rolls, cymbals, hall reverb; rendered circularly", -19, 0.89, 1, true, MusicRate, Music.Render));
        foreach (var line in Lines)
        {
            // Spoken is what lets Run skip this entry when espeak-ng is absent. The foreach
            // variable is new on each pass, so each lambda keeps its own line.
            list.Add(new(line.Resource, $"radio voice \"{line.Text}\" ({line.Use}): espeak-ng voice {line.Voice}, {line.Speed} wpm, pitch {line.Pitch}; band-pass 350 Hz–3 kHz, overdrive, hiss, squelch bursts, key clicks", line.Target, line.Ceiling, line.PlayVolume, false, EffectRate, (r, s) => SpeakLine(r, s, line), Spoken: true));
        }
        return list;
    }

    private static string CryRecipe(Cries.Cry c)
    {
        var vowels = new string(c.Vowel.Select(v => v.V).ToArray());
        // The two pitches are the highest point and the last point, not the first and last: a
        // contour of 300, 420, 180 reads 420→180. Pitch needs at least one entry, since [^1] fails
        // on an empty one. The invariant culture keeps the decimal point the same on every
        // machine.
        return string.Create(CultureInfo.InvariantCulture,
            $"dying cry: formant voice, pitch {c.Pitch.Max(p => p.F0):0}→{c.Pitch[^1].F0:0} Hz, vowels {vowels}, {c.Length:0.00} s, strain {c.Drive:0.0}, roughness {c.Rough:0.00}");
    }

    /// <summary>
    /// The generator feeds only the hiss and key clicks added by Transmit; the speech itself
    /// depends on the espeak-ng installation and the line's settings.
    /// </summary>
    private static float[] SpeakLine(Rng rng, int rate, Line line)
    {
        // A SpeechUnavailableException from here is not caught in this class, so a line that fails
        // after the initial probe succeeded ends the run before the README is rewritten.
        var (dry, voiceRate) = Radio.Speak(line.Text, line.Voice, line.Speed, line.Pitch);
        if (voiceRate != rate)
        {
            // Resampling keeps duration and pitch: 44,100 samples at 44,100 Hz become 22,050
            // samples at 22,050 Hz, read at a ratio of 2. The cast to long comes before the
            // multiplication because at a rate of 22,050 an int product would overflow beyond
            // 97,391 samples, about 4.4 s at that rate.
            dry = Dsp.Varispeed(dry, (int)((long)dry.Length * rate / voiceRate), _ => (double)voiceRate / rate, rate);
        }
        // Transmit works out its filters and timings from rate, so dry must already be at that
        // rate; otherwise the voice would play at the wrong speed and pitch.
        return Radio.Transmit(rng, dry, rate);
    }

    /// <summary>What was written, for the README table and the report.</summary>
    public sealed record Result(Clip Clip, double Lufs, double Peak, double Seconds, bool Kept);

    public static void Run(string assetsDir)
    {
        // Probed once, so the whole run follows a single answer.
        var speech = Radio.SpeechAvailable();
        if (!speech)
        {
            Console.Error.WriteLine("  espeak-ng not found: radio voices are kept as they are (apt-get install -y espeak-ng to redo them)");
        }
        var results = new List<Result>();
        var missing = new List<string>();
        foreach (var clip in Clips())
        {
            var path = Path.Combine(assetsDir, clip.Resource + ".wav");
            if (clip.Spoken && !speech)
            {
                if (File.Exists(path))
                {
                    // A kept voice is measured, not levelled again, so its row shows what the file
                    // really holds even if the target in Lines has since changed. Its length uses
                    // the rate stored in the file.
                    var (old, oldRate) = Wav.Read(path);
                    results.Add(new(clip, Loudness.Integrated(old, oldRate), Dsp.Peak(old), (double)old.Length / oldRate, true));
                }
                else
                {
                    // Only noted for now, so that the remaining clips are still rendered before
                    // the run fails.
                    missing.Add(clip.Resource);
                }
                continue;
            }
            // Each clip gets its own generator made from its name, so adding or reordering clips
            // does not shift the random draws of the others. Renaming a clip does change its
            // noise.
            var rng = Rng.For(clip.Resource);
            var buf = clip.Render(rng, clip.Rate);
            // Only the measured figures are returned, and buf is what gets written next, so the
            // gain has to be applied in buf itself before Wav.Write.
            var (lufs, peak) = Loudness.Normalize(buf, clip.Rate, clip.Target, clip.Ceiling, clip.Loop);
            Wav.Write(path, buf, clip.Rate);
            var r = new Result(clip, lufs, peak, (double)buf.Length / clip.Rate, false);
            results.Add(r);
            // The floor of 1e-9 avoids the logarithm of zero: a silent clip prints -180 dBFS.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {clip.Resource,-40} {r.Seconds,6:0.00} s  {lufs,6:0.0} LUFS (target {clip.Target:0.0})  peak {20 * Math.Log10(Math.Max(peak, 1e-9)),6:0.0} dBFS"));
        }
        // Written before the check for missing voices, so the table matches the clips just
        // rendered even when the run then throws. Missing voices get no row.
        WriteReadme(Path.Combine(assetsDir, "README.md"), results);
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("radio voices need espeak-ng (apt-get install -y espeak-ng); missing: " + string.Join(", ", missing));
        }
    }

    /// <summary>Replaces the "## Sounds" section of the assets README, leaving the other sections alone.</summary>
    public static void WriteReadme(string readme, IReadOnlyList<Result> results)
    {
        var text = File.Exists(readme) ? File.ReadAllText(readme) : "# Assets\n\n## Sounds\n";
        var lines = text.Split('\n').ToList();
        // TrimEnd lets the heading match when the line still carries a carriage return after the
        // split on line feeds.
        var start = lines.FindIndex(l => l.TrimEnd() == "## Sounds");
        if (start < 0)
        {
            lines.Add("## Sounds");
            start = lines.Count - 1;
        }
        // The section runs to the next second-level heading. A "### " line does not match, so
        // subheadings inside the section are replaced with it. If the heading is the last line,
        // the search starts at Count, which FindIndex accepts, and returns -1.
        var end = lines.FindIndex(start + 1, l => l.StartsWith("## ", StringComparison.Ordinal));
        if (end < 0)
        {
            end = lines.Count;
        }
        var sb = new StringBuilder();
        sb.AppendLine("Every sound is synthesised from a recipe in code (`tools/AssetForge/Sound/`): oscillators, noise, envelopes,");
        sb.AppendLine("filters, distortion and reverb, no recordings and no sample libraries. Each clip is brought to a K-weighted");
        sb.AppendLine("loudness target that already allows for the volume the game plays it at, so that blasts sit over guns, radio");
        sb.AppendLine("voices on top, engines low; a lookahead limiter keeps it under its peak ceiling (peak × play volume stays under");
        sb.AppendLine("full scale). Effects are 16-bit mono at 22,050 Hz, the music at 44,100 Hz. The engine loops and the music are");
        sb.AppendLine("rendered circularly (tails wrap to the start, filters and reverb run twice), so they loop without a click.");
        sb.AppendLine("The random seed of each clip comes from its name, so a rerun gives the same files.");
        sb.AppendLine();
        sb.AppendLine("The radio voices are spoken by espeak-ng (Debian package `espeak-ng`) at generation time and then put through");
        sb.AppendLine("a field-radio chain; the game ships only the WAV files, not the speech program. To regenerate:");
        sb.AppendLine();
        sb.AppendLine("```sh");
        sb.AppendLine("sudo apt-get update && sudo apt-get install -y espeak-ng   # only needed for the radio voices");
        sb.AppendLine("dotnet run --project tools/AssetForge sound");
        sb.AppendLine("```");
        sb.AppendLine();
        sb.AppendLine("Without espeak-ng the generator redoes every other clip and keeps the committed voices.");
        sb.AppendLine();
        sb.AppendLine("Names the game chooses itself: the nine dying cries are \"Sounds/DyingSounds/dyingsound1\" … \"dyingsound9\" and");
        sb.AppendLine("the menu music is \"Sounds/bgmusic\".");
        sb.AppendLine();
        sb.AppendLine("Licence: every clip is ours, made for Tervalor by this generator and licensed with the rest of the project.");
        sb.AppendLine("The radio voice lines were spoken by espeak-ng, used only as a tool at generation time (it is not shipped),");
        sb.AppendLine("and then processed by our code.");
        sb.AppendLine();
        sb.AppendLine("\"Played at\" is the volume the game plays a clip at (its loudest use); the engine loops follow the machine's");
        sb.AppendLine("speed (speed / 5 + 0.9 × speed), so they are made quiet and shown at about 5.");
        sb.AppendLine();
        sb.AppendLine("| clip | length | loudness | peak | played at | recipe | licence |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            var c = r.Clip;
            var licence = c.Spoken ? "ours; voice spoken by espeak-ng" : "ours";
            // A kept or fresh clip is shown the same way here. The 0.### format drops trailing
            // zeros, so volumes read 1 or 0.425.
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| `{c.Resource}.wav`{(c.Loop ? " (loop)" : "")} | {r.Seconds:0.00} s | {r.Lufs:0.0} LUFS | {20 * Math.Log10(Math.Max(r.Peak, 1e-9)):0.0} dBFS | {c.PlayVolume:0.###} | {c.Recipe} | {licence} |"));
        }
        sb.AppendLine();
        // AppendLine uses the platform's line ending, so it is reduced to line feeds before
        // splitting. Trailing blank lines are cut because one is added back below.
        var section = sb.ToString().Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
        // Removes only what lies between the headings. For the default text, start is 2 and end is
        // 4, so 4 - 2 - 1 = 1 line goes and the heading stays.
        lines.RemoveRange(start + 1, end - start - 1);
        // One blank line on each side separates the text from both headings, or ends the file with
        // a line feed when nothing follows. A rerun removes these blanks with the section, so they
        // do not pile up.
        lines.InsertRange(start + 1, [string.Empty, .. section, string.Empty]);
        File.WriteAllText(readme, string.Join('\n', lines));
    }
}
