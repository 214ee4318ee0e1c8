/*
 * Checks how a voice-over key becomes a playable clip: the localisation table gives a path for the
 * current locale, and the sound is then looked for in the app's data folder, a voice folder, an
 * asset bundle or an addressable file. The tests lay out their files first and then ask
 * LocalisationService.Instance; the tests of plain folders also give it a VoiceOverClipLoader
 * rooted at their voice folder. The bundle and addressable tests start a ContentTestContext before
 * WriteTable, because that helper writes below Application.DataPath. Tones of different lengths
 * show which source answered.
 */
using System.Security.Cryptography;
using AssetBundles;
using ContentPipeline;
using Tallowick.Localisation.Services;
using Tallowick.Localisation.VoiceOver;
using Wumblet.App.Content;
using Wumblet.App.Content.Addressables;
using Wumblet.App.Tests.Content;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Localisation;

public class VoiceOverClipLoaderTests
{
    /// <summary>A WAV of a soft tone (16-bit mono).</summary>
    internal static byte[] ToneWav(float seconds, int rate = 22_050)
    {
        // The cast drops a part sample, so 0.25 s at 22,050 Hz gives 5512 samples and not 5512.5.
        // Callers therefore compare clip lengths rounded to two decimals.
        var s = new short[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(MathF.Sin(i * 0.1f) * 8000);
        return Wav.Write(s, rate);
    }

    /// <summary>
    /// Paths carry no extension and are relative to whichever root is searched. Only VO_Hello has
    /// an EN_UK entry; the broken and escaping keys exist in EN alone, so the tests that use them
    /// run in that locale.
    /// </summary>
    private const string Table = """
        <Items>
          <Item Key="VO_Hello">
            <Locale Key="EN">Audio/VoiceOver/EN/hello</Locale>
            <Locale Key="EN_UK">Audio/VoiceOver/EN_UK/hello</Locale>
          </Item>
          <Item Key="VO_Broken"><Locale Key="EN">Audio/VoiceOver/EN/broken</Locale></Item>
          <Item Key="VO_Escape"><Locale Key="EN">../../outside/hello</Locale></Item>
        </Items>
        """;

    [EspeakFact]
    public void ASynthesisedVoiceOverResolvesToAPlayableClipWithItsWords()
    {
        using var env = new AppTestEnvironment(builtInData: false, systemLanguage: "en-US");
        // The fixture writes its tables below the environment's data folder, where the service
        // reads them, and its output folder becomes the loader's root. The clip must be
        // synthesised before the service is asked for it.
        var f = new VoiceOverFixture(env.DataDir, new EspeakSynthesiser());
        Assert.Equal(0, VoiceOvers.Run(f.Options).Failed);
        var service = LocalisationService.Instance;
        service.VoiceOverClips = new VoiceOverClipLoader(f.Output);

        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out var vo, false));
        Assert.Equal((VoiceOverSource.AppData, "Audio/VoiceOver/EN/hello"), (vo!.Source, vo.Path));
        var clip = vo.Clip!;
        Assert.Equal(AudioDataLoadState.Loaded, clip.LoadState);
        Assert.InRange(vo.Length, 0.8f, 5f);
        Assert.Equal(new[] { "Hello", "there,", "friend!" }, vo.Words!.Select(w => w.Text));
        // The last word must end at least 0.5 s after the first one starts, which rules out
        // timings that are all bunched together, and no later than the clip itself.
        Assert.InRange(vo.Words![^1].End, vo.Words[0].Start + 0.5f, vo.Length);

        // It plays through an audio source to its end.
        var source = new GameObject("Narrator").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        env.Host.Step(3);
        // The virtual device records the voices it starts, so the test can tell that this very
        // clip object reached the output and not just that the source says it is playing.
        var device = (VirtualAudioDevice)AudioSystem.For(env.Host.Runtime)!.Device!;
        Assert.Contains(device.StartedVoices, v => ReferenceEquals(v.Clip, clip));
        Assert.True(source.IsPlaying);
        // Runs 0.2 s past the clip's length so that the source has surely reached the end when it
        // is checked.
        env.Host.StepSeconds(vo.Length + 0.2f);
        Assert.False(source.IsPlaying);

        // Asked again, the loaded clip serves; another locale resolves to its own clip.
        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out var again, false));
        Assert.Same(clip, again!.Clip);
        // Index 1 is EN_UK, the second item of the fixture's locale table, so reordering that
        // table would break this step.
        service.CurrentLocale = service.SupportedLocales[1];
        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out var uk, false));
        Assert.EndsWith(Path.Combine("EN_UK", "hello.wav"), uk!.Location, StringComparison.Ordinal);
        Assert.NotSame(clip, uk.Clip);
    }

    [Theory]
    [InlineData("VO_Unknown", "VO_Unknown")]                     // not in the table: the key itself is the path
    [InlineData("VO_Broken", "Audio/VoiceOver/EN/broken")]       // a file that is not a sound
    [InlineData("VO_Escape", "../../outside/hello")]             // a path that leaves the data folders finds nothing
    public void AClipThatCannotBeHadGivesFalseWithTheWarning(string key, string path)
    {
        using var env = new AppTestEnvironment(builtInData: false, systemLanguage: "en-US");
        env.WriteData("Data/Localisation/VoiceOver.xml", Table);
        // The text has the RIFF and WAVE marks of a sound file but no usable chunks after them, so
        // the failure has to come from decoding and not from a missing file.
        env.WriteData("Audio/VoiceOver/EN/broken.wav", "RIFF....WAVEjunk");
        var outside = Path.Combine(env.DataDir, "..", "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllBytes(Path.Combine(outside, "hello.wav"), ToneWav(0.2f));
        var service = LocalisationService.Instance;
        service.VoiceOverClips = new VoiceOverClipLoader(Path.Combine(env.Root, "voice"));
        // Capturing starts just before the lookup, so the messages checked below come from this
        // one call.
        using var log = new LogCapture();

        Assert.False(service.TryGetVoiceOverClip(key, out var clip, false));

        Assert.Null(clip);
        Assert.True(log.Contains($"Localisation: LocalisationService::TryGetVoiceOverClip - Could not load the LocalisedAudioClip '{key}'. It resolved as path '{path}'"));
        // Comparing with the key checks both directions: the missing-key message must appear for
        // VO_Unknown and must be absent for the two keys that are in the table.
        Assert.Equal(key == "VO_Unknown", log.Contains($"The key '{key}' does not exist in the localisation data set."));
    }

    [Fact]
    public void AClipOfTheBuiltInDataWinsOverTheVoiceFolderAndBadWordTimesAreIgnored()
    {
        using var env = new AppTestEnvironment(builtInData: false, systemLanguage: "en-US");
        env.WriteData("Data/Localisation/VoiceOver.xml", Table);
        var voice = Path.Combine(env.Root, "voice");
        Directory.CreateDirectory(Path.Combine(voice, "Audio/VoiceOver/EN"));
        File.WriteAllBytes(Path.Combine(voice, "Audio/VoiceOver/EN/hello.wav"), ToneWav(0.5f));
        // The word ends at 0.1 s but starts at 0.4 s. Such a file costs the clip its word list,
        // which becomes null, and leaves a warning, yet the sound is still served.
        File.WriteAllText(Path.Combine(voice, "Audio/VoiceOver/EN/hello.words.json"), """{ "words": [ { "word": "hi", "start": 0.4, "end": 0.1 } ] }""");
        var service = LocalisationService.Instance;
        service.VoiceOverClips = new VoiceOverClipLoader(voice);
        using var log = new LogCapture();

        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out var fromVoice, false));
        Assert.Equal(0.5f, fromVoice!.Length, 2);
        Assert.Null(fromVoice.Words);
        Assert.True(log.Contains("the word timings"));

        // The built-in file appears only after the voice folder's clip has been served once. The
        // same key must now give the 0.25 s tone instead of the 0.5 s one, so an earlier answer
        // may not hide a source of higher rank.
        Directory.CreateDirectory(Path.Combine(env.DataDir, "Audio/VoiceOver/EN"));
        File.WriteAllBytes(Path.Combine(env.DataDir, "Audio/VoiceOver/EN/hello.wav"), ToneWav(0.25f));
        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out var builtIn, false));
        Assert.Equal(0.25f, builtIn!.Length, 2);
        Assert.StartsWith(env.DataDir, builtIn.Location, StringComparison.Ordinal);
    }

    [Fact]
    public void BundleAudioDecodesToAnAudioClipAndServesBundleVoiceOvers()
    {
        using var t = new ContentTestContext();
        var (bm, _) = t.StartContent(acquire: false);
        var bytes = new ContentBundleWriter("velk_voice")
            .Add("Assets/Voice/Audio/VoiceOver/EN/hello.wav", ToneWav(0.4f))
            .Add("Assets/Voice/Audio/VoiceOver/EN/broken.wav", "RIFFjunk"u8.ToArray())
            .Build();

        // The bundle itself hands out engine clips for sound files.
        var opened = ContentBundle.LoadFromMemory(bytes, "velk_voice")!;
        // The entry was added in mixed case and is asked for in lower case, so bundle lookup must
        // ignore case.
        var direct = opened.LoadAsset<AudioClip>("assets/voice/audio/voiceover/en/hello.wav");
        Assert.Equal((AudioDataLoadState.Loaded, 0.4f), (direct!.LoadState, MathF.Round(direct.Length, 2)));
        Assert.Equal("audio", ContentBundleWriter.KindOf("x.wav"));
        opened.Unload(true);
        Assert.False(direct.Exists()); // unloaded with its bundle, like every loaded object

        Directory.CreateDirectory(Utility.GetLocalFolderPathSaveAssetBundle);
        File.WriteAllBytes(Path.Combine(Utility.GetLocalFolderPathSaveAssetBundle, "velk_voice.tpa"), bytes);
        // The file on disk is matched by a database record with the same name, size and extension,
        // marked Available, so the service can open the bundle without a download.
        ContentTestContext.SetDatabase(bm, new AssetBundleTargetDataBase { lstAssetBundleInfo = { new() { assetBundleName = "velk_voice", size = bytes.Length, extension = ".tpa", state = AssetBundleState.Available } } });
        WriteTable();
        var service = LocalisationService.Instance;

        // The prefix is put before the table's path: "Assets/Voice/" and
        // "Audio/VoiceOver/EN/hello" give the location checked below. The bundle entry ends in
        // .wav, but neither the request nor the location does.
        Assert.True(service.TryGetVoiceOverClipFromBundle("VO_Hello", out var vo, "velk_voice", "Assets/Voice/"));
        Assert.Equal((VoiceOverSource.Bundle, "Assets/Voice/Audio/VoiceOver/EN/hello"), (vo!.Source, vo.Location));
        Assert.Equal(0.4f, vo.Length, 2);

        // Clearing the log first makes sure that the warning found below belongs to the broken
        // clip.
        t.Logs.Clear();
        Assert.False(service.TryGetVoiceOverClipFromBundle("VO_Broken", out vo, "velk_voice", "Assets/Voice/"));
        Assert.Null(vo);
        Assert.True(t.Logs.Contains("Could not load the LocalisedAudioClip 'VO_Broken'. It resolved as path 'Audio/VoiceOver/EN/broken'"));
    }

    [Fact]
    public void AnAddressableVoiceOverLoadsAtOnceOnceItsFileIsDownloaded()
    {
        using var t = new ContentTestContext();
        // The addressable key is a fixed prefix, the table's path and ".wav". The catalogue entry
        // maps it to a file and to a different path inside that file, so the two names need not
        // agree.
        const string Key = "VadodUdArez/Content/Audio/VoiceOver/EN/hello.wav";
        var file = new ContentBundleWriter("voiceovers").Add("assets/voice/en/hello.wav", ToneWav(0.3f)).Build();
        var catalog = new ContentCatalog();
        // Size and hash are taken from the very bytes written below, so the record and the file
        // agree when the download runs.
        catalog.Files.Add(new ContentCatalog.FileRecord { Name = "voiceovers.tpa", Size = file.Length, Hash = Convert.ToHexString(SHA256.HashData(file)) });
        catalog.Entries.Add(new ContentCatalog.Entry { Key = Key, File = "voiceovers.tpa", Path = "assets/voice/en/hello.wav" });
        var folder = Path.Combine(t.AppFolder, ContentTestContext.AppVersion, Utility.AddressablesOutputPath, "Linux");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ContentCatalog.FileName), catalog.ToBytes());
        File.WriteAllBytes(Path.Combine(folder, "voiceovers.tpa"), file);
        WriteTable();
        var service = LocalisationService.Instance;

        // No catalogue yet: no result.
        Assert.False(service.TryGetVoiceOverClip("VO_Hello", out var vo, true));
        Assert.Null(vo);

        var download = Addressables.DownloadDependenciesAsync(Key);
        // The download moves on only as the host is stepped, so the test steps until it is done
        // before asking again.
        Assert.True(t.StepUntil(() => download.IsDone));
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);

        Assert.True(service.TryGetVoiceOverClip("VO_Hello", out vo, true));
        Assert.Equal((VoiceOverSource.Addressables, Key), (vo!.Source, vo.Location));
        Assert.Equal(0.3f, vo.Length, 2);
    }

    private static void WriteTable()
    {
        var file = Path.Combine(Application.DataPath, "Data", "Localisation", "VoiceOver.xml");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Table);
        // Drops tables read earlier, so that the next lookup reads the file just written.
        AppData.ClearCache();
    }
}
