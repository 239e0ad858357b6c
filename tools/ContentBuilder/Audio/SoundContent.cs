using ContentBuilder.Output;
using Engine.Assets;
using Engine.Audio;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using PuzzleGame.App;

namespace ContentBuilder.Audio;

/// <summary>
/// The game's sounds, made here from tones: two short music loops (main and activity) and one short
/// effect per sound, with the sound table that names them. Everything is computed, so the bundle is
/// the same on every build.
/// </summary>
public static class SoundContent
{
    public const int SampleRate = 22_050;
    public const string Folder = "Audio";

    // Equal-tempered pitches of the notes used, in Hz.
    private const double C4 = 261.63, D4 = 293.66, E4 = 329.63, F4 = 349.23, G4 = 392.00, A4 = 440.00, B4 = 493.88;
    private const double C5 = 523.25, D5 = 587.33, E5 = 659.25, G5 = 783.99, A5 = 880.00, C6 = 1046.50;

    /// <summary>Each sound of the table and the file its clip is stored under.</summary>
    public static IReadOnlyList<(SoundType Type, string File)> Table { get; } =
    [
        (SoundType.BGM, "bgm_main.wav"), (SoundType.ActivityBGM, "bgm_activity.wav"), (SoundType.BtnSound, "se_button.wav"),
        (SoundType.Win, "se_win.wav"), (SoundType.Put, "se_put.wav"), (SoundType.StageWin, "se_stage_win.wav"),
        (SoundType.PatchSuccess, "se_patch_success.wav"), (SoundType.Coin, "se_coin.wav"), (SoundType.NormalCollect, "se_collect.wav"),
        (SoundType.StarWin, "se_star.wav"), (SoundType.CoinHit, "se_coin_hit.wav"), (SoundType.PropsUnlock, "se_unlock.wav"),
        (SoundType.ActivityProgress, "se_progress.wav"), (SoundType.StageReward, "se_stage_reward.wav"),
        (SoundType.MissionCollect, "se_mission.wav"), (SoundType.Double, "se_double.wav"),
    ];

    public static string AssetPath(string file) => Manifest.AssetRoot + "/" + Folder + "/" + file;

    public static string ConfigAssetPath => Manifest.AssetRoot + "/" + Folder + "/AudioConfig.asset";

    /// <summary>The sound table as the game reads it: paths as the asset-bundle manager takes them.</summary>
    public static string ConfigJson() => new JObject
    {
        ["paths"] = new JArray(Table.Select(r => new JObject { ["type"] = r.Type.ToString(), ["path"] = Folder + "/" + r.File })),
    }.ToString(Formatting.Indented);

    /// <summary>The audio bundle: the table and every clip.</summary>
    public static ManifestBundle Bundle(string name, EncryptAgs args)
    {
        var w = new BundleWriter(name);
        var paths = new List<string>();
        w.AddText(ConfigAssetPath, ConfigJson());
        paths.Add(ConfigAssetPath);
        foreach (var (type, file) in Table)
        {
            w.AddAudio(AssetPath(file), Make(type, file));
            paths.Add(AssetPath(file));
        }
        var plain = w.ToArray();
        return new ManifestBundle(name, PackageCipher.Encipher(plain, args), Utility.Verifier.ComputeHash(plain), paths, []);
    }

    public static AudioClip Make(SoundType type, string name) => type switch
    {
        SoundType.BGM => Melody(name, [C4, E4, G4, E4, F4, A4, C5, A4, G4, B4, D5, B4, C5, G4, E4, G4], 0.25, 0.18),
        SoundType.ActivityBGM => Melody(name, [A4, C5, E5, C5, G4, B4, D5, B4, F4, A4, C5, A4, E4, G4, B4, G4], 0.25, 0.18),
        SoundType.BtnSound => Tone(name, A5, 0.06, Waveform.Square, 0.18),
        SoundType.Put => Tone(name, G4, 0.09, Waveform.Sine, 0.5),
        SoundType.PatchSuccess => Chain(name, (E5, 0.06), (A5, 0.09)),
        SoundType.StageWin => Chain(name, (C5, 0.08), (E5, 0.08), (G5, 0.16)),
        SoundType.Win => Chain(name, (C5, 0.1), (E5, 0.1), (G5, 0.1), (C6, 0.3)),
        SoundType.Coin or SoundType.CoinHit => Chain(name, (E5, 0.05), (A5, 0.1)),
        SoundType.NormalCollect or SoundType.MissionCollect => Chain(name, (G4, 0.06), (D5, 0.1)),
        SoundType.StarWin => Chain(name, (G5, 0.06), (C6, 0.14)),
        SoundType.PropsUnlock => Chain(name, (D5, 0.07), (G5, 0.07), (D5, 0.12)),
        SoundType.ActivityProgress => Tone(name, E5, 0.12, Waveform.Sine, 0.4),
        SoundType.StageReward or SoundType.Double => Chain(name, (C5, 0.06), (G5, 0.06), (C6, 0.12)),
        _ => Tone(name, A4, 0.1, Waveform.Sine, 0.3),
    };

    private static AudioClip Tone(string name, double hz, double seconds, Waveform wave, double volume) =>
        ToneGenerator.Tone(name, hz, seconds, wave, volume, Envelope.Pluck, SampleRate);

    private static AudioClip Chain(string name, params (double Hz, double Seconds)[] notes) =>
        ToneGenerator.Concat(name, notes.Select((n, i) => Tone(name + "#" + i, n.Hz, n.Seconds, Waveform.Sine, 0.45)).ToArray());

    // A loop of evenly spaced plucked notes; it starts and ends at silence, so it repeats without a click.
    private static AudioClip Melody(string name, double[] notes, double beat, double volume) =>
        ToneGenerator.Concat(name, notes.Select((hz, i) =>
            ToneGenerator.Tone(name + "#" + i, hz, beat, Waveform.Sine, volume, new Envelope(0.01, 0.1, 0.45, 0.06), SampleRate)).ToArray());
}
